/*
 * Pins down how Zenk_Health changes, clamps and reports health, and how Zenk_Diffuculty scales
 * damage. MakeHealth builds a holder, hooks its events to a shared text list and runs one step; a
 * test then acts on the holder and compares the list, which shows both the values and their order.
 * Death is the main rule: it is raised when health reaches the minimum, and not again until the
 * holder has been revived.
 */
namespace Zenk_AI.Tests;

public class HealthTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the world, the difficulty
    /// and the event list are never carried over.
    /// </summary>
    private readonly TestWorld _w = new();
    private readonly Zenk_Diffuculty _difficulty = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// The setup runs inside Build, along with the other settings, so the values are in place
    /// before the first step. The listeners are attached after Build, so the list holds what is
    /// raised from then on. Without a call to SetDifficulty the multiplier is 1.
    /// </summary>
    private Zenk_Health MakeHealth(int max = 100, int min = 0, bool withDifficulty = true, Action<Zenk_Health>? setup = null)
    {
        Zenk_Health h = null!;
        _w.World.Build(w =>
        {
            h = w.CreateObject("Enemy").AddComponent<Zenk_Health>();
            h.Max = max;
            h.Min = min;
            h.Diffuculty = withDifficulty ? _difficulty : null;
            setup?.Invoke(h);
        });
        h.Dead.AddListener(() => _events.Add("Dead"));
        h.TakeDamage.AddListener(() => _events.Add("TakeDamage"));
        h.TakeDamageWithValue.AddListener(v => _events.Add($"TakeDamageWithValue {v}"));
        h.HealthDecreaseValue.AddListener(v => _events.Add($"HealthDecreaseValue {v}"));
        h.HealthAdded.AddListener(v => _events.Add($"HealthAdded {v}"));
        h.GetCurrentHealth.AddListener(v => _events.Add($"GetCurrentHealth {v}"));
        h.GetCurrentHealthNormalized.AddListener(v => _events.Add($"Normalized {v}"));
        _w.Step();
        return h;
    }

    [Fact]
    public void Damage_lowers_health_and_reports_every_value_in_order()
    {
        var h = MakeHealth();

        h.HealthDecrease(30);

        Assert.Equal(70, h.HealthAi);
        // HealthDecreaseValue carries the amount asked for, while TakeDamageWithValue carries the
        // health that is left: 100 - 30 = 70.
        Assert.Equal(["HealthDecreaseValue 30", "TakeDamage", "TakeDamageWithValue 70", "GetCurrentHealth 70", "Normalized 0.7"], _events);
    }

    /// <summary>
    /// The product is cut toward zero: 7 x 1.5 = 10.5 deals 10, 1 x 0.5 deals nothing, and -7 x 1.5
    /// deals -10, which heals. Levels 0 and 4 have the multiplier 0.
    /// </summary>
    [Theory]
    [InlineData(1, 7, 10)]
    [InlineData(3, 7, 3)]
    [InlineData(3, 1, 0)]
    [InlineData(2, 30, 30)]
    [InlineData(1, -7, -10)]
    [InlineData(4, 30, 0)]
    [InlineData(0, 30, 0)]
    public void Damage_is_scaled_by_the_difficulty_and_truncated(int level, int asked, int dealt)
    {
        var h = MakeHealth(max: 1000);
        // Starting in the middle of 0 to 1000 leaves room both ways, so clamping cannot hide a
        // wrong amount.
        h.HealthAi = 500;
        _difficulty.SetDifficulty(level);

        h.HealthDecrease(asked);

        Assert.Equal(500 - dealt, h.HealthAi);
        Assert.Contains($"HealthDecreaseValue {asked}", _events);
        // The five damage events are raised even when the scaled damage is 0.
        Assert.Equal(5, _events.Count);
    }

    [Theory]
    [InlineData(1, 1.5f)]
    [InlineData(2, 1f)]
    [InlineData(3, 0.5f)]
    [InlineData(0, 0f)]
    [InlineData(4, 0f)]
    public void The_difficulty_gives_the_multiplier_of_its_level(int level, float multiplier)
    {
        _difficulty.SetDifficulty(level);
        Assert.Equal(multiplier, _difficulty.DifficultyResult());
    }

    [Fact]
    public void Death_is_declared_once_and_again_only_after_a_heal()
    {
        var h = MakeHealth();
        h.HealthAi = 5;

        h.HealthDecrease(30);
        Assert.Equal(0, h.HealthAi);
        Assert.True(h.isDead);
        Assert.Equal(["HealthDecreaseValue 30", "TakeDamage", "TakeDamageWithValue 0", "GetCurrentHealth 0", "Normalized 0", "Dead"], _events);

        _events.Clear();
        // A hit on a dead holder still raises the five damage events, but not Dead.
        h.HealthDecrease(30);
        Assert.DoesNotContain("Dead", _events);
        Assert.Equal(5, _events.Count);

        _events.Clear();
        h.HealthIncrease(10);
        Assert.Equal(10, h.HealthAi);
        // The heal clears isDead, which is what lets the next Kill raise Dead again.
        Assert.False(h.isDead);
        Assert.Equal(["HealthAdded 10", "GetCurrentHealth 10", "Normalized 0.1"], _events);

        h.Kill();
        Assert.Single(_events, "Dead");
    }

    [Fact]
    public void Healing_stops_at_the_maximum_and_needs_no_difficulty()
    {
        var h = MakeHealth(withDifficulty: false);
        h.HealthAi = 80;

        h.HealthIncrease(50);

        Assert.Equal(100, h.HealthAi);
        // HealthAdded reports the 50 asked for, though just 20 fitted below the maximum.
        Assert.Equal(["HealthAdded 50", "GetCurrentHealth 100", "Normalized 1"], _events);
    }

    [Fact]
    public void Without_a_difficulty_damage_only_writes_the_message()
    {
        var h = MakeHealth(withDifficulty: false);

        h.HealthDecrease(30);
        h.Decrease10Health();

        Assert.Equal(100, h.HealthAi);
        Assert.Empty(_events);
        // Both calls stop before changing health or raising an event, and each writes the message
        // once. The text is matched as it stands, so it must change together with the component's.
        Assert.Equal(2, _w.Log.CountOf("!!!!!Oyunun Zorluk seviyesinin atanması gerekiyor.!!! Ulvo_Diffuculty!!"));
    }

    /// <summary>
    /// Kill goes through the difficulty like other damage: 1000 x 0.5 leaves 500 of 1000, so on
    /// level 3 the holder survives.
    /// </summary>
    [Theory]
    [InlineData(3, 500, false)]
    [InlineData(2, 0, true)]
    [InlineData(1, 0, true)]
    public void Kill_deals_a_thousand_scaled_points(int level, int left, bool dead)
    {
        var h = MakeHealth(max: 1000);
        _difficulty.SetDifficulty(level);

        h.Kill();

        Assert.Equal(left, h.HealthAi);
        Assert.Equal(dead, h.isDead);
    }

    /// <summary>
    /// Death is not judged when health is written: even 0 leaves isDead false and raises nothing.
    /// Health has to go through the damage or heal methods for that.
    /// </summary>
    [Theory]
    [InlineData(150, 100)]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(100, 100)]
    [InlineData(42, 42)]
    public void Writing_health_clamps_it_silently(int written, int stored)
    {
        var h = MakeHealth();
        h.HealthAi = written;
        Assert.Equal(stored, h.HealthAi);
        Assert.False(h.isDead);
        Assert.Empty(_events);
    }

    [Fact]
    public void Huge_amounts_saturate_instead_of_wrapping_round()
    {
        var h = MakeHealth();
        h.HealthAi = 50;

        // In plain int arithmetic 50 + int.MaxValue would wrap to a negative number and end at the
        // minimum instead of 100.
        h.HealthIncrease(int.MaxValue);
        Assert.Equal(100, h.HealthAi);
        Assert.False(h.isDead);

        h.HealthAi = 50;
        // Negative damage heals, and int.MinValue has no positive counterpart in int, so a simple
        // negation would go wrong here.
        h.HealthDecrease(int.MinValue);
        Assert.Equal(100, h.HealthAi);

        _difficulty.SetDifficulty(1);
        // Times 1.5 this is about 3.2 billion, beyond the range of int, and must still count as a
        // huge hit.
        h.HealthDecrease(int.MaxValue);
        Assert.Equal(0, h.HealthAi);
        Assert.True(h.isDead);
    }

    [Fact]
    public void A_death_listener_that_hits_again_does_not_raise_a_second_death()
    {
        var h = MakeHealth();
        // The listener calls Kill from inside the Dead event. This ends because isDead is already
        // set when the event is raised; set afterwards, it would recurse without end.
        h.Dead.AddListener(h.Kill);

        h.Kill();

        Assert.Single(_events, "Dead");
        Assert.True(h.isDead);
    }

    [Fact]
    public void A_death_listener_that_heals_leaves_the_holder_alive()
    {
        var h = MakeHealth();
        // The heal runs inside Kill, so Kill must not mark the holder dead again once the
        // listeners return.
        h.Dead.AddListener(() => h.HealthIncrease(50));

        h.Kill();

        Assert.Equal(50, h.HealthAi);
        Assert.False(h.isDead);
    }

    [Fact]
    public void With_the_maximum_not_above_the_minimum_the_holder_counts_as_dead()
    {
        // With both limits at 10, the heal is clamped to 10, which is also the minimum, so even a
        // heal declares death.
        var h = MakeHealth(max: 10, min: 10);

        h.HealthIncrease(5);

        Assert.True(h.isDead);
        Assert.Contains("Dead", _events);
        // Dead is the last entry, so the share is the one before it: (10 - 10) / (10 - 10) gives
        // NaN, not an exception.
        Assert.True(float.IsNaN(float.Parse(_events[^2].Split(' ')[1])));
    }

    [Theory]
    [InlineData(false, true, 100)]
    [InlineData(false, false, 37)]
    [InlineData(true, false, 100)]
    public void Health_is_filled_on_enable_or_start_as_configured(bool onEnable, bool onStart, int expected)
    {
        var h = MakeHealth(setup: h =>
        {
            h.ResetOnEnable = onEnable;
            h.ResetOnStart = onStart;
            // Writes the stored value directly; 37 differs from the maximum, so a fill that did
            // not happen shows in the result.
            h._Health = 37;
        });

        Assert.Equal(expected, h.HealthAi);
        Assert.Empty(_events);
    }

    [Fact]
    public void Enabling_again_clears_death_without_refilling_unless_asked()
    {
        var h = MakeHealth();
        h.Kill();
        h.Enabled = false;
        h.Enabled = true;
        // Enabling clears the flag alone, so the holder is now alive with zero health.
        Assert.False(h.isDead);
        Assert.Equal(0, h.HealthAi);

        h.ResetOnEnable = true;
        // Switching the whole object off and on counts as enabling, just like the component's own
        // switch above.
        h.Object.SetActive(false);
        h.Object.SetActive(true);
        Assert.Equal(100, h.HealthAi);
    }

    [Fact]
    public void UpdateNormalized_reports_the_current_share_of_the_range()
    {
        var h = MakeHealth(max: 60, min: 10);
        h.HealthAi = 35;

        h.UpdateNormalized();

        // The share is (35 - 10) / (60 - 10) = 0.5, and it is the one event raised.
        Assert.Equal(["Normalized 0.5"], _events);
    }

    /// <summary>
    /// Red and green add up to 1, but the mix is not linear: half of the maximum gives 0.25 green,
    /// not 0.5. Values above the maximum of 100 give the same colour as 100.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.75f, 0.25f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(100f, 0f, 1f)]
    [InlineData(150f, 0f, 1f)]
    public void The_health_bar_colour_runs_from_red_to_green(float value, float r, float g)
    {
        var c = MakeHealth().GetHealthBarColor(value);
        Assert.Equal(new Rgba(r, g, 0, 1), c);
    }

    [Fact]
    public void Print_operations_write_to_the_debug_log()
    {
        var h = MakeHealth();
        h.OnPrint("hello");
        h.OnPrintFloat(2.5f);
        Assert.True(_w.Logged("hello"));
        Assert.True(_w.Logged("Float Değeri : 2.5"));
    }
}
