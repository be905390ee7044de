/*
 * Turns the trigger, collision and joint messages an object receives into short texts in order of
 * arrival, which tests compare whole, count by prefix or read folded through Summary.
 */
namespace Runner.Platform.Tests.Physics;

/// <summary>Writes every contact message it hears as "kind other".</summary>
public sealed class ContactRecorder : SceneBehaviour
{
    [NotLevelData] public readonly List<string> Heard = new();
    /// <summary>
    /// Filled on enter only, so index 0 belongs to the first "hit" and exits add nothing.
    /// </summary>
    [NotLevelData] public readonly List<Contact> Contacts = new();

    /// <summary>
    /// An exit can be delivered after the other collider was destroyed, so that case gets a fixed
    /// text instead of the name.
    /// </summary>
    private static string NameOf(Collider c) => c.IsDestroyed ? "(destroyed)" : c.Name;

    protected override void OnTriggerEnter(Collider other) => Heard.Add("enter " + NameOf(other));
    protected override void OnTriggerStay(Collider other) => Heard.Add("stay " + NameOf(other));
    protected override void OnTriggerExit(Collider other) => Heard.Add("exit " + NameOf(other));

    protected override void OnCollisionEnter(Contact contact)
    {
        Heard.Add("hit " + NameOf(contact.Other));
        Contacts.Add(contact);
    }

    protected override void OnCollisionExit(Contact contact) => Heard.Add("part " + NameOf(contact.Other));

    protected override void OnJointBreak(float force) => Heard.Add($"break {force:0}");

    public int Count(string prefix) => Heard.Count(h => h.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The messages with consecutive repeats folded, e.g. "enter A, stay A x3, exit A".</summary>
    public string Summary()
    {
        var parts = new List<string>();
        for (var i = 0; i < Heard.Count;)
        {
            // The first comparison is of an entry with itself, so j ends at least one past i and
            // the outer loop moves on. Only neighbours fold: "stay A, stay A, exit A, stay A"
            // gives "stay A x2, exit A, stay A".
            var j = i;
            while (j < Heard.Count && Heard[j] == Heard[i]) j++;
            parts.Add(j - i == 1 ? Heard[i] : $"{Heard[i]} x{j - i}");
            i = j;
        }
        return string.Join(", ", parts);
    }
}
