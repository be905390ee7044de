namespace Runner.Platform;

/// <summary>
/// Marks a component whose object, with everything under it, only changes what is drawn (a character's limbs, a
/// decoration): no collider, body or game state lives there, so the pose fingerprint of a run leaves it out and a
/// change of looks does not read as a change of play.
/// </summary>
public interface IDrawnOnly
{
}
