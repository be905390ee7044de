using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// The pause button of the screen and its panel. The button shows while a run is going (not before the start, not
/// once the level has ended); pausing stops the game's time and shows the panel, whose buttons resume the same run
/// or play the level again. Everything goes through the pointer, so a replay pauses and resumes as it was played.
/// </summary>
public class PauseMenu : SceneBehaviour
{
    /// <summary>The runner whose run the button pauses; its steering says whether a run is going.</summary>
    public AddChar? Player;

    /// <summary>The button's object, shown while a run is going.</summary>
    public SceneObject? Button;

    /// <summary>The panel shown while paused.</summary>
    public SceneObject? Panel;

    /// <summary>Whether the game is paused by this menu.</summary>
    public bool Paused { get; private set; }

    private float _scale = 1f;

    protected override void OnStart()
    {
        Panel?.SetActive(false);
        ShowButton();
    }

    protected override void OnLateUpdate() => ShowButton();

    public void Pause()
    {
        if (Paused || !Running()) return;
        Paused = true;
        _scale = Time.Scale;
        Time.Scale = 0f;
        Panel?.SetActive(true);
        ShowButton();
    }

    public void Resume()
    {
        if (!Paused) return;
        Paused = false;
        Time.Scale = _scale;
        Panel?.SetActive(false);
        ShowButton();
    }

    /// <summary>Plays the level again from its start, with the game's time running again.</summary>
    public void Restart()
    {
        Resume();
        if ((Get<LevelFlow>() ?? Scene.FindFirst<LevelFlow>()) is { } flow) flow.Retry();
    }

    // A level left while paused (a reload, the window's restart) leaves the game's time as it found it.
    protected override void OnDestroy()
    {
        if (Paused) Time.Scale = _scale;
    }

    private void ShowButton()
    {
        if (Button is not { IsDestroyed: false } button) return;
        var show = !Paused && Running();
        if (button.IsActive != show) button.SetActive(show);
    }

    private bool Running()
    {
        if (Player is not { IsDestroyed: false } player) return false;
        if (World.GetService<LevelResults>().Ended) return false;
        if (player._Controller is { GameStart: true }) return true;
        return player.Get<MoveLimit>() is { StartGame: true };
    }
}
