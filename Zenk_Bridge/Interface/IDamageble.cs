namespace Zenk_Tools.Interface;

/// <summary>
/// Something an attacker can hit. The toolkit uses it over (attacking object, world hit point, hit normal);
/// the third argument carries the surface normal.
/// </summary>
public interface IDamageble<in T, in T1, in T2>
{
    void Damage(T Weapon, T1 HitPoint, T2 Queternion);
}
