using Host.Tests.Support;
using Runner.Host;
using Runner.Host.Hosting;
using Xunit.Abstractions;

namespace Host.Tests.Content;

/// <summary>
/// Every runner level played by a hand for two minutes: drags and sweeps across the road, runs off it, knocks at
/// the gates, "Try again", "Next" and pauses; and the Arena, aimed, dragged and shot at by the same hand. A
/// player's input must not make the frames of play allocate.
/// </summary>
[Collection(Host.Tests.Support.HeapCollection.Name)]
public class HandPlayTests(ITestOutputHelper output)
{
    private const int Frames = 60 * 120;

    /// <summary>
    /// Frames of play that may allocate in a run: each first use of a pooled body after a knock or a fall makes the
    /// physics library's step allocate a few hundred bytes once (about 20 frames are measured). A knock or a pickup
    /// that allocated each time would show in every one of the 60 or more a run has.
    /// </summary>
    private const int AllocatingFrames = 32;

    /// <summary>
    /// What a run's frames of play may allocate, on the lower of its two runs: up to 6.5 KB is measured (a run
    /// from Level04, retried four times), the Arena's 0.3 KB. A table that grew in play, as the physics world's
    /// pair tables did when a thrown figure was counted twice, costs tens of kilobytes in one frame.
    /// </summary>
    private const long Budget = 8 * 1024;

    [Theory]
    [InlineData("Level01", 1)]
    [InlineData("Level02", 2)]
    [InlineData("Level03", 3)]
    [InlineData("Level04", 4)]
    [InlineData("Arena", 5)]
    public void A_hand_playing_a_level_knocks_falls_retries_and_pauses_and_its_frames_allocate_next_to_nothing(string level, int seed)
    {
        var (first, hand, world) = Play(level, seed);
        var perLevel = PerLevel(first);
        output.WriteLine($"taps {string.Join(",", hand.Taps)}; pauses {hand.Pauses}; {perLevel}; level loads {first.LoadBytes} B");

        // The hand did what a player does: started (the Arena has no start panel), retried after a fall or a
        // defeat or went on to the next level, paused.
        if (level != "Arena") Assert.Contains("Start", hand.Taps);
        Assert.True(hand.Taps.Contains("Retry") || hand.Taps.Contains("Next"), string.Join(",", hand.Taps));
        Assert.True(hand.Pauses >= 5);
        Assert.Equal(0, world.Log.ExceptionCount);
        // The runtime's own first calls (types loaded, code compiled) land in whichever run comes first in the
        // process and do not come back; what the game allocates does: judged on the lower of two runs.
        var second = Play(level, seed).Allocations;
        output.WriteLine($"again: {PerLevel(second)}");
        var (bytes, frames) = (Math.Min(first.Bytes, second.Bytes), Math.Min(first.Frames, second.Frames));
        Assert.True(frames <= AllocatingFrames, $"{frames} frames allocated ({perLevel})");
        Assert.True(bytes <= Budget, $"{bytes} B allocated in play ({perLevel})");
    }

    private static (FrameAllocations Allocations, Hand Hand, World World) Play(string level, int seed)
    {
        var world = new World(seed: 7);
        var loader = LevelLoader.Attach(world, new LevelFolder(CommandTests.RepoLevels), ProjectTypes.Registry);
        Assert.True(world.SceneLoader.LoadNow(level), string.Join("\n", loader.LastErrors));
        var session = new GameSession(world);
        var hand = new Hand(world, seed);
        for (var i = 0; i < Frames; i++)
        {
            hand.Next(out var frame);
            session.Run(frame);
        }
        return (session.Allocations, hand, world);
    }

    private static string PerLevel(FrameAllocations alloc) =>
        string.Join("; ", alloc.PerScene.Select(s => $"{s.Scene}: {s.Bytes} B in {s.Frames} of {s.PlayFrames} frames"));
}
