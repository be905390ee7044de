using Runner.Platform;

/// <summary>A weapon's attack value, shared by everything that carries it.</summary>
public class Zenk_Weapon : DataAsset
{
    public int Attack;

    public string? DeveloperDescription;
}
