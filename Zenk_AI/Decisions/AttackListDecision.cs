using Runner.Platform;

/// <summary>A placeholder that level data may still attach; it does nothing.</summary>
public class AttackListDecision : SceneBehaviour
{
}
