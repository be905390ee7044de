/*
 * Checks what an object's watchers are told when its activity in the hierarchy, its name or its
 * existence changes. Recorder turns each notification into a short text, so the order and number
 * of calls can be compared as one joined string. The first test builds a child under a parent,
 * attaches the recorder and runs one named change. The second puts watchers that leave during
 * their own callback around one that stays, to show that removal in mid-notification costs no
 * other watcher its call.
 */
namespace Runner.Platform.Tests.Scene;

public class WatcherTests
{
    private sealed class Recorder : ISceneObjectWatcher
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// Destruction arrives through this same callback, so IsDestroyed is tested first;
        /// otherwise a destroyed object would be written down as "on" or "off".
        /// </summary>
        public void OnActivityChanged(SceneObject obj) =>
            Heard.Add(obj.IsDestroyed ? "destroyed" : obj.IsActiveInHierarchy ? "on" : "off");

        public void OnRenamed(SceneObject obj) => Heard.Add("name " + obj.Name);
    }

    [Theory]
    [InlineData("self off", "off")]
    [InlineData("self off twice", "off")]
    [InlineData("parent off", "off")]
    [InlineData("parent off, self already off", "")]
    [InlineData("moved under an inactive parent", "off")]
    [InlineData("moved under an active parent", "")]
    [InlineData("renamed", "name Other")]
    [InlineData("renamed to its own name", "")]
    [InlineData("destroyed", "destroyed")]
    [InlineData("self off, then destroyed", "off,destroyed")]
    [InlineData("off and on inside a batch", "off,on")]
    public void A_watcher_hears_every_change_of_activity_in_the_hierarchy_and_of_name(string change, string expected)
    {
        var w = new TestWorld();
        var parent = w.World.CreateObject("Parent");
        var other = w.World.CreateObject("Other");
        var o = w.World.CreateObject("Child");
        o.Transform.SetParent(parent.Transform);
        var r = new Recorder();
        o.AddWatcher(r);

        switch (change)
        {
            case "self off": o.SetActive(false); break;
            case "self off twice": o.SetActive(false); o.SetActive(false); break;
            case "parent off": parent.SetActive(false); break;
            // The recorder is detached while the child goes off, so that "off" is not heard. Once
            // it is back, switching the parent off leaves the child as inactive in the hierarchy
            // as before, hence the empty expectation.
            case "parent off, self already off":
                o.RemoveWatcher(r);
                o.SetActive(false);
                o.AddWatcher(r);
                parent.SetActive(false);
                break;
            case "moved under an inactive parent": other.SetActive(false); o.Transform.SetParent(other.Transform); break;
            case "moved under an active parent": o.Transform.SetParent(other.Transform); break;
            case "renamed": o.Name = "Other"; break;
            case "renamed to its own name": o.Name = "Child"; break;
            // Destroying the parent takes the child with it, and the child's watcher hears a
            // single "destroyed" with no "off" before it.
            case "destroyed": w.World.DestroyImmediate(parent); break;
            // Destroy is followed by a step before the result is read, while DestroyImmediate
            // above needs none.
            case "self off, then destroyed": o.SetActive(false); w.World.Destroy(o); w.Step(); break;
            // The recorder moves to an object created inside the batch. Both changes must be heard
            // one by one, not folded into "nothing changed".
            case "off and on inside a batch":
                o.RemoveWatcher(r);
                w.World.Build(_ =>
                {
                    var fresh = w.World.CreateObject("Fresh");
                    fresh.AddWatcher(r);
                    fresh.SetActive(false);
                    fresh.SetActive(true);
                });
                break;
        }

        Assert.Equal(expected, string.Join(",", r.Heard));
        Assert.Empty(w.Errors);
    }

    private sealed class Leaver(List<string> journal, string name) : ISceneObjectWatcher
    {
        public void OnActivityChanged(SceneObject obj)
        {
            journal.Add(name);
            obj.RemoveWatcher(this);
        }

        public void OnRenamed(SceneObject obj) => journal.Add(name + " rename");
    }

    [Fact]
    public void Every_watcher_of_an_object_hears_even_when_one_stops_watching_as_it_is_told()
    {
        var w = new TestWorld();
        var o = w.World.CreateObject("Copy");
        var journal = new List<string>();
        var stays = new Recorder();
        o.AddWatcher(new Leaver(journal, "first"));
        o.AddWatcher(stays);
        o.AddWatcher(new Leaver(journal, "third"));

        o.SetActive(false);
        o.SetActive(true);

        // The last added is told first, and each leaver writes once because it is gone before
        // SetActive(true).
        Assert.Equal(["third", "first"], journal);
        Assert.Equal(["off", "on"], stays.Heard);
        Assert.Equal(1, o.Watchers.Length);
    }
}
