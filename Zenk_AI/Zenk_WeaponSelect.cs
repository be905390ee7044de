using Runner.Platform;

/// <summary>Marks its object as attacking with a weapon.</summary>
public class Zenk_WeaponSelect : SceneBehaviour
{
    public Zenk_Weapon? Weapon;
}
