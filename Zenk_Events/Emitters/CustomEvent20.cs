/*
 * Gives one component twenty independent triggers: a call to a numbered method goes straight to
 * Invoke on the field with the same number, with no state shared between the pairs and no order
 * required among the calls. RaiseIfActive, which emitters such as CustomEvent go through, is not
 * used here, so deactivating the object does not hold these events back.
 */
using Runner.Platform;

namespace Zenk_Tools.Events;

/// <summary>Twenty numbered events, each raised by the operation of the same number whatever the object's state.</summary>
public class CustomEvent20 : OnDemandEmitter
{
    /// <summary>
    /// These fields start with an event instance, so the methods below can call Invoke without a
    /// null check; code that assigns one must keep it non-null.
    /// </summary>
    public MulticastEvent Open01Event = new();
    public MulticastEvent Open02Event = new();
    public MulticastEvent Open03Event = new();
    public MulticastEvent Open04Event = new();
    public MulticastEvent Open05Event = new();
    public MulticastEvent Open06Event = new();
    public MulticastEvent Open07Event = new();
    public MulticastEvent Open08Event = new();
    public MulticastEvent Open09Event = new();
    public MulticastEvent Open10Event = new();
    public MulticastEvent Open11Event = new();
    public MulticastEvent Open12Event = new();
    public MulticastEvent Open13Event = new();
    public MulticastEvent Open14Event = new();
    public MulticastEvent Open15Event = new();
    public MulticastEvent Open16Event = new();
    public MulticastEvent Open17Event = new();
    public MulticastEvent Open18Event = new();
    public MulticastEvent Open19Event = new();
    public MulticastEvent Open20Event = new();

    public void Open01() => Open01Event.Invoke();

    public void Open02() => Open02Event.Invoke();

    public void Open03() => Open03Event.Invoke();

    public void Open04() => Open04Event.Invoke();

    public void Open05() => Open05Event.Invoke();

    public void Open06() => Open06Event.Invoke();

    public void Open07() => Open07Event.Invoke();

    public void Open08() => Open08Event.Invoke();

    public void Open09() => Open09Event.Invoke();

    public void Open10() => Open10Event.Invoke();

    public void Open11() => Open11Event.Invoke();

    public void Open12() => Open12Event.Invoke();

    public void Open13() => Open13Event.Invoke();

    public void Open14() => Open14Event.Invoke();

    public void Open15() => Open15Event.Invoke();

    public void Open16() => Open16Event.Invoke();

    public void Open17() => Open17Event.Invoke();

    public void Open18() => Open18Event.Invoke();

    public void Open19() => Open19Event.Invoke();

    /// <summary>
    /// The pairing is written out by hand, so a further trigger needs both its own field and its
    /// own method.
    /// </summary>
    public void Open20() => Open20Event.Invoke();
}
