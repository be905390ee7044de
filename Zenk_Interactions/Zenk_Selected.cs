/*
 * Latches selection in SelectOnce, so a caller such as Zenk_Raycast, which calls Selected on each
 * accepted hit, causes one event until NotSelected releases the latch.
 */
using Runner.Platform;
using Zenk_Tools.Bridge;
using Zenk_Tools.Interface;

namespace Zenk_Tools.Interactions;

/// <summary>Turns selection calls into events, once per selection.</summary>
public class Zenk_Selected : SceneBehaviour, ISelectable<SceneObject>
{
    /// <summary>
    /// This behaviour's own object after a selection, the clicker after a click, null after a
    /// deselection.
    /// </summary>
    public SceneObject? SelectedObject;
    public SceneObject? Selector;
    public bool SelectedNow;
    public ZenkEventGameObject SelectedEvent = new();
    public ZenkEventGameObject NotSelectedEvent = new();
    public ZenkEventGameObject OnClickedEvent = new();
    private bool SelectOnce;

    public void Selected(SceneObject Value)
    {
        // A second selector is ignored while the latch holds, so Selector keeps the first.
        if (SelectOnce) return;
        SelectedObject = Object;
        Selector = Value;
        SelectedNow = true;
        SelectedEvent.Invoke(Value);
        SelectOnce = true;
    }

    public void NotSelected(SceneObject Value)
    {
        if (!SelectOnce) return;
        // Cleared before the event, so listeners learn the caller from the argument.
        SelectedObject = null;
        Selector = null;
        SelectedNow = false;
        NotSelectedEvent.Invoke(Value);
        SelectOnce = false;
    }

    /// <summary>Records the clicker and reports the click; the selection flags stay.</summary>
    public void OnClicked(SceneObject Value)
    {
        SelectedObject = Value;
        OnClickedEvent.Invoke(Value);
    }
}
