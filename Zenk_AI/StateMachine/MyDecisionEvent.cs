using Runner.Platform;

namespace Zenk_Tools.AI;

/// <summary>Raised with the decision of a transition that answered true.</summary>
public class MyDecisionEvent : MulticastEvent<Decision>
{
}
