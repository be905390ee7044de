using Runner.Platform;
using Zenk_Tools.Bridge;
using Zenk_Tools.Interface;

/// <summary>What attackers hit: reads the attacker's weapon and passes the damage to its health.</summary>
public class Zenk_Damageble : SceneBehaviour, IDamageble<SceneObject, Vec3, Vec3>
{
    public Zenk_Health? health;
    public int MultiplyDamage = 1;
    public MulticastEvent DamageEvent = new();
    public MulticastEvent AfterDieDamage = new();
    public ZenkEventVector3Vector3 GetDamagePointNormal = new();

    /// <summary>A hit by Weapon (the attacking object) at DamagePoint on a surface facing Normal.</summary>
    public void Damage(SceneObject Weapon, Vec3 DamagePoint, Vec3 Normal)
    {
        // A destroyed health is as good as none: the hit lands nowhere and reports nothing.
        if (health is not { IsDestroyed: false }) return;
        if (!health.isDead && Object.IsActiveInHierarchy && Weapon is { IsDestroyed: false }
            && Weapon.Get<Zenk_WeaponSelect>() is { } select)
        {
            // A carrier without a weapon ends the hit quietly, so that the caller's own steps still run.
            if (select.Weapon is null) return;
            var amount = (long)MultiplyDamage * select.Weapon.Attack;
            health.HealthDecrease((int)Math.Clamp(amount, int.MinValue, int.MaxValue));
            DamageEvent.Invoke();
            GetDamagePointNormal.Invoke(DamagePoint, Normal);
        }
        if (health.isDead) AfterDieDamage.Invoke();
    }
}
