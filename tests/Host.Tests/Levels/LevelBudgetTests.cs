/*
 * Plants one text edit at a time in an in-memory copy of the shipped levels, runs the loader's
 * whole check over it and compares the errors with an expected position and message start. Cases
 * supplies the edits as theory rows, built from the shared snippets and Rows. Expected positions
 * count lines and columns in the edited file, so moving or reindenting shipped level text can
 * break a row even when the check still works.
 */
using System.Text;

namespace Host.Tests.Levels;

/// <summary>
/// The shipped levels with one change each that used to pass the check and then hang, exhaust memory or throw in
/// play (or strand the player): the check now refuses each, at the field that causes it.
/// </summary>
public class LevelBudgetTests
{
    /// <summary>
    /// The snippets below must match this file's text exactly, indentation included, because they
    /// are searched for as plain strings.
    /// </summary>
    private const string Level01 = "scenes/Level01.scene.yaml";
    private const string FirstRow = "          - { At: 64, Kind: Line, Lane: -1, Colour: Blue }\n";
    private const string Points = "        Points: [[0, 0, 0], [0, 0, 40], [12, 0, 80], [10, 0, 120], [-8, 0, 160], [-6, 0, 200]]";

    /// <summary>
    /// Each row gets ten spaces and a dash, the indentation of FirstRow, and ends in a line break,
    /// so the block can take that row's place without upsetting the list.
    /// </summary>
    private static string Rows(int count, Func<int, string> row) => string.Concat(Enumerable.Range(0, count).Select(i => "          - " + row(i) + "\n"));

    public static TheoryData<string, string, string, string, string> Cases() => new()
    {
        // case, file, text replaced, its replacement, and the error (file:line:col: start of the message)
        { "a row of 3000 pickups on one spot", Level01, "        Rows:\n", "        Spacing: 0\n        Rows:\n          - { At: 64, Kind: Line, Lane: 0, Colour: Blue, Count: 3000 }\n",
            "scenes/Level01.scene.yaml:21:65: Count is a whole number from 1 to 1000, not 3000" },
        { "pickups 0 m apart", Level01, "        Rows:\n", "        Spacing: 0\n        Rows:\n",
            "scenes/Level01.scene.yaml:19:18: Spacing is a number from 0.25 to 100, not 0" },
        { "5000 rows on 100 m", Level01, FirstRow, Rows(5000, i => $"{{ At: {60 + i % 100}, Kind: Line, Lane: 0, Colour: Blue }}"),
            "scenes/Level01.scene.yaml:20:11: this CourseLayout would make " },
        { "a 12,000 km spline under a seamless road", Level01, Points,
            "        Points: [" + string.Join(", ", Enumerable.Range(0, 121).Select(i => $"[{i % 2 * 1000}, 0, {(i % 2 == 0 ? 0 : 100000)}]")) + "]",
            "scenes/Level01.scene.yaml:15:17: a road along " },
        { "2147483647 samples a span on 20,000 points", Level01, Points,
            "        SamplesPerSpan: 2147483647\n        Points: [" + string.Join(", ", Enumerable.Range(0, 20_000).Select(i => $"[0, 0, {i * 0.01:0.00}]")) + "]",
            "scenes/Level01.scene.yaml:15:25: SamplesPerSpan is a whole number from 1 to 4096, not 2147483647" },
        { "a 3.9 MB text", Level01, "Text: Level 1", "Text: " + new string('x', 3_900_000),
            "scenes/Level01.scene.yaml:68:63: a text is at most 4096 characters, not 3900000" },
        { "a null among the box's candies", Level01, "BoxCharacters:\n          [", "BoxCharacters:\n          [null, ",
            "scenes/Level01.scene.yaml:60:12: a list of MeshRenderer holds no empty entry (null)" },
        { "a lane at the end of its type", Level01, FirstRow, "          - { At: 64, Kind: Line, Lane: -2147483648, Colour: Blue }\n",
            "scenes/Level01.scene.yaml:20:41: Lane is a whole number from -49 to 49, not -2147483648" },
        { "a next level not in the build list", "scenes/Arena.scene.yaml", "NextLevel: Level01", "NextLevel: NoSuchLevel",
            "scenes/Arena.scene.yaml:73:20: scene 'NoSuchLevel' is not in the build list of project.yaml" },
        { "the crowd's animator left out", "prefabs/Player.prefab.yaml", "PlayerAnim: /Player#Animator", "PlayerAnim: ~",
            "prefabs/Player.prefab.yaml:51:17: AddChar needs its PlayerAnim" },
        { "the enemy's health left out", "prefabs/ArenaEnemy.prefab.yaml", "Health: /ArenaEnemy#Zenk_Health", "Health: ~",
            "prefabs/ArenaEnemy.prefab.yaml:62:13: StateController needs its Health" },
        { "the enemy's view of the player left out", "scenes/Arena.scene.yaml", "PlayerCenterPosition: /Player/Centre", "PlayerCenterPosition: ~",
            "scenes/Arena.scene.yaml:566:35: StateController needs its PlayerCenterPosition" },
        { "a gun without its pooler", "prefabs/ArenaEnemy.prefab.yaml", "PoolerCenter: asset:arena/Pooler", "PoolerCenter: ~",
            "prefabs/ArenaEnemy.prefab.yaml:91:27: Zenk_Instantiate_Pooler needs its PoolerCenter" },
        { "a listener without its event", "scenes/Demo.scene.yaml", "Event: asset:events/PickupGone", "Event: ~",
            "scenes/Demo.scene.yaml:56:16: Zenk_GameEventListener needs its Event" },
        { "the score's text left out", Level01, "ScoreText: /Canvas/TopBar/Score#UiText", "ScoreText: ~",
            "scenes/Level01.scene.yaml:52:20: AddChar needs its ScoreText" },
        { "a slot's falling figures written a thousand times", "prefabs/Slot.prefab.yaml", "CandyManFallDown: [prefab:chars/RedFall, prefab:chars/YellowFall, prefab:chars/BlueFall, prefab:chars/GreenFall]",
            "CandyManFallDown: [" + string.Join(", ", Enumerable.Repeat("prefab:chars/RedFall, prefab:chars/YellowFall, prefab:chars/BlueFall, prefab:chars/GreenFall", 1000)) + "]",
            "prefabs/Slot.prefab.yaml:10:23: this CharChilds would make " },
        { "a chain naming a link twice", "prefabs/Player.prefab.yaml", "Links: [/Player/Slot0, ", "Links: [/Player/Slot0, /Player/Slot0, ",
            "prefabs/Player.prefab.yaml:28:28: 'Slot0' is a link of the chain already" },
    };

    /// <summary>
    /// The test itself loads no scene and steps no frame: the refusal has to come from the check
    /// alone. The case name serves only to label a failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_that_would_hang_or_throw_in_play_fails_the_check_at_its_field(string name, string file, string from, string to, string error)
    {
        var root = CommandTests.RepoLevels;
        var files = new MemoryLevelFiles();
        foreach (var f in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            // Cases name files with forward slashes, so a Windows path has to be converted or the
            // comparison below would match nothing.
            var path = Path.GetRelativePath(root, f).Replace('\\', '/');
            var bytes = File.ReadAllBytes(f);
            if (path == file)
            {
                var text = Encoding.UTF8.GetString(bytes);
                // Replace does nothing when the text is absent; without this assertion a changed
                // level would look like a fault in the check.
                Assert.Contains(from, text);
                // Replaces each occurrence, so the searched text should be unique in its file if a
                // case is to plant a single change.
                bytes = Encoding.UTF8.GetBytes(text.Replace(from, to));
            }
            files.Add(path, bytes);
        }
        // The whole folder is checked, not just the edited file, so errors may also come from
        // files that refer to it.
        var errors = LevelLoader.Attach(new World(1), files, Runner.Host.ProjectTypes.Registry).CheckAll().Select(e => e.ToString()).ToList();
        // One matching error is enough, since an edit can break more than one rule: the
        // 3000-pickup case also sets Spacing to 0.
        Assert.True(errors.Count >= 1 && errors.Any(e => e.StartsWith(error, StringComparison.Ordinal)), $"{name}:\n" + string.Join("\n", errors));
        // Holds for the other errors too: a message must not quote a huge value whole, such as the
        // text of 3,900,000 characters.
        Assert.All(errors, e => Assert.True(e.Length < 1000, "a message stays short"));
    }
}
