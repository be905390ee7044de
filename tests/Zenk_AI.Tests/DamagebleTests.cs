/*
 * Hits a Zenk_Damageble with an attacker object and checks the remaining health and the events
 * raised, in order. Damage takes the attack value from the weapon on the attacker's
 * Zenk_WeaponSelect, multiplies it and passes it to Zenk_Health, which applies the difficulty and
 * raises its own events before the target raises its. Build must run first in each test: it fills
 * _health and _target and makes the listeners write to _events.
 */
namespace Zenk_AI.Tests;

public class DamagebleTests
{
    private readonly TestWorld _w = new();
    private readonly Zenk_Diffuculty _difficulty = new();
    private readonly List<string> _events = new();
    private Zenk_Health _health = null!;
    private Zenk_Damageble _target = null!;

    /// <summary>
    /// Listeners are added after the first step, so _events holds nothing from start-up. Passing
    /// false leaves the health without a difficulty asset.
    /// </summary>
    private void Build(bool withDifficulty = true, int multiply = 1)
    {
        _w.World.Build(w =>
        {
            var enemy = w.CreateObject("Enemy");
            _health = enemy.AddComponent<Zenk_Health>();
            _health.Diffuculty = withDifficulty ? _difficulty : null;
            _target = enemy.AddComponent<Zenk_Damageble>();
            _target.health = _health;
            _target.MultiplyDamage = multiply;
        });
        _w.Step();
        _health.Dead.AddListener(() => _events.Add("Dead"));
        _health.HealthDecreaseValue.AddListener(v => _events.Add($"HealthDecreaseValue {v}"));
        _target.DamageEvent.AddListener(() => _events.Add("DamageEvent"));
        // Only the point's X and the normal's Y are logged, enough to show that both arguments
        // arrive in the right order.
        _target.GetDamagePointNormal.AddListener((p, n) => _events.Add($"Point {p.X} {n.Y}"));
        _target.AfterDieDamage.AddListener(() => _events.Add("AfterDieDamage"));
    }

    /// <summary>
    /// Without a weapon the object still has its Zenk_WeaponSelect, so that case differs from an
    /// object with no such component.
    /// </summary>
    private SceneObject Attacker(int attack, bool withWeapon = true)
    {
        var o = _w.World.CreateObject("Gun");
        var select = o.AddComponent<Zenk_WeaponSelect>();
        if (withWeapon) select.Weapon = new Zenk_Weapon { Attack = attack };
        return o;
    }

    [Fact]
    public void A_hit_deals_the_weapon_attack_times_the_multiplier()
    {
        Build(multiply: 2);

        _target.Damage(Attacker(15), new Vec3(3, 0, 0), MathX.Up);

        // 15 times 2 is 30, and 100 less 30 is 70; the untouched difficulty leaves the amount as
        // it is.
        Assert.Equal(70, _health.HealthAi);
        Assert.Equal(["HealthDecreaseValue 30", "DamageEvent", "Point 3 1"], _events);
    }

    [Fact]
    public void A_killing_hit_reports_death_then_the_hit_then_the_after_death_event()
    {
        Build();
        var order = new List<string>();
        _health.TakeDamage.AddListener(() => order.Add("TakeDamage"));
        _health.GetCurrentHealthNormalized.AddListener(_ => order.Add("Normalized"));
        _health.Dead.AddListener(() => order.Add("Dead"));
        _target.DamageEvent.AddListener(() => order.Add("DamageEvent"));
        _target.AfterDieDamage.AddListener(() => order.Add("AfterDieDamage"));

        _target.Damage(Attacker(500), Vec3.Zero, Vec3.Zero);

        // The health finishes its three events, Dead included, before the target reports the hit.
        // A DamageEvent listener can therefore already find the character dead.
        Assert.Equal(["TakeDamage", "Normalized", "Dead", "DamageEvent", "AfterDieDamage"], order);
    }

    [Fact]
    public void A_hit_on_a_dead_character_raises_only_the_after_death_event()
    {
        Build();
        _health.Kill();
        // Kill raises events as well, so they are cleared to leave only those of the hit.
        _events.Clear();

        _target.Damage(Attacker(10), Vec3.Zero, Vec3.Zero);

        Assert.Equal(["AfterDieDamage"], _events);
    }

    [Fact]
    public void Hits_that_cannot_damage_change_nothing_and_do_not_fail()
    {
        Build();
        var plain = _w.World.CreateObject("Stick");

        // Three ways to carry no weapon: no select component, a select with an empty slot, and no
        // attacker at all.
        _target.Damage(plain, Vec3.Zero, Vec3.Zero);
        _target.Damage(Attacker(10, withWeapon: false), Vec3.Zero, Vec3.Zero);
        _target.Damage(null!, Vec3.Zero, Vec3.Zero);

        Assert.Equal(100, _health.HealthAi);
        Assert.Empty(_events);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void A_target_under_an_inactive_parent_takes_no_damage()
    {
        Build();
        var parent = _w.World.CreateObject("Parent");
        _target.Transform.SetParent(parent.Transform);
        // The target's own switch stays on, so the check must take inactive parents into account.
        parent.SetActive(false);

        _target.Damage(Attacker(10), Vec3.Zero, Vec3.Zero);

        Assert.Equal(100, _health.HealthAi);
        Assert.Empty(_events);
    }

    [Fact]
    public void Without_health_a_hit_does_nothing()
    {
        Build();
        _target.health = null;
        _target.Damage(Attacker(10), Vec3.Zero, Vec3.Zero);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_hit_after_the_health_is_destroyed_does_nothing()
    {
        Build();
        // This health sits on an object of its own, so it can be destroyed while the target lives
        // on.
        var moved = _w.World.CreateObject("Body").AddComponent<Zenk_Health>();
        moved.Diffuculty = _difficulty;
        _w.Step();
        _target.health = moved;
        moved.HealthDecreaseValue.AddListener(v => _events.Add($"HealthDecreaseValue {v}"));
        _w.World.Destroy(moved.Object);
        // The step lets the destruction complete. The target's field still refers to the destroyed
        // component, so this is a different case from a null health.
        _w.Step();

        _target.Damage(Attacker(10), Vec3.Zero, Vec3.Zero);

        Assert.Empty(_events);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Without_a_difficulty_the_hit_still_reports_itself()
    {
        Build(withDifficulty: false);

        _target.Damage(Attacker(10), Vec3.One, Vec3.One);

        // No health is lost and no decrease is reported, yet the target still raises its own two
        // events.
        Assert.Equal(100, _health.HealthAi);
        Assert.Equal(["DamageEvent", "Point 1 1"], _events);
    }

    [Fact]
    public void One_difficulty_asset_scales_every_health_that_shares_it()
    {
        Build();
        var other = _w.World.CreateObject("Other").AddComponent<Zenk_Health>();
        other.Diffuculty = _difficulty;
        _w.Step();

        // The level is changed after both health components have started, so they must read it at
        // the time of the hit. At 3 a decrease of 20 costs 10, which takes each from 100 to 90.
        _difficulty.SetDifficulty(3);
        _health.HealthDecrease(20);
        other.HealthDecrease(20);

        Assert.Equal(90, _health.HealthAi);
        Assert.Equal(90, other.HealthAi);
    }
}
