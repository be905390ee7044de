/*
 * Covers the two ways output reaches disk: OutputFile, which writes to a temporary and then
 * replaces the target, and ReplayWriter, which streams frames. The first tests hand WriteReplacing
 * callbacks that fail or succeed and then look at the folder. Problem is checked as the test of a
 * path before any run, and the replay test uses a stream with limited room to fail at chosen
 * points.
 */
using Runner.Testing;
using Runner.Host.Hosting;
using Runner.Host.Input;
using Runner.Host.Replays;

namespace Host.Tests.Hosting;

public sealed class OutputFileTests : TempFolderTest
{
    public OutputFileTests() : base("runner-out-") { }

    [Theory]
    // How the write goes: fails at once, writes half and fails, writes nothing, throws, writes what is not whole.
    [InlineData("refuses")]
    [InlineData("half-then-refuses")]
    [InlineData("writes-nothing")]
    [InlineData("throws")]
    [InlineData("incomplete")]
    public void A_failed_write_leaves_the_old_file_as_it_was_and_no_temporary(string how)
    {
        var path = Path.Combine(Dir, "shot.png");
        File.WriteAllText(path, "old picture");
        var error = OutputFile.WriteReplacing(path, temp =>
        {
            // The callback reports failure by returning false or by throwing. Two cases return
            // true and must still be refused: one made no file, and the other's text does not pass
            // IsCompletePng. "refuses" takes the default branch and never touches the temporary.
            switch (how)
            {
                case "half-then-refuses": File.WriteAllText(temp, "half"); return false;
                case "writes-nothing": return true;
                case "throws": File.WriteAllText(temp, "half"); throw new IOException("No space left on device");
                case "incomplete": File.WriteAllText(temp, "cut short"); return true;
                default: return false;
            }
        }, OutputFile.IsCompletePng);
        Assert.NotNull(error);
        Assert.Contains(path + ": could not be written", error);
        Assert.Equal("old picture", File.ReadAllText(path));
        // The old file is the only one left, so the temporary was removed even when the callback
        // threw halfway.
        Assert.Equal([path], Directory.GetFiles(Dir));
    }

    [Fact]
    public void A_whole_write_replaces_the_old_file()
    {
        var path = Path.Combine(Dir, "deeper", "shot.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "old picture");
        // Just the opening of a PNG signature and the closing IEND chunk, with no picture between;
        // that is enough for IsCompletePng to accept it.
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];
        Assert.Null(OutputFile.WriteReplacing(path, temp => { File.WriteAllBytes(temp, png); return true; }, OutputFile.IsCompletePng));
        Assert.Equal(png, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    /// <summary>
    /// {dir} is replaced by the test's folder in both the path and the expected text. The extension
    /// is compared without regard to case, and a null extension skips that check, so the folder and
    /// device rows reach the rule they are about.
    /// </summary>
    [Theory]
    [InlineData("", ".png", "the output path is empty")]
    [InlineData("picture", ".png", "does not end in .png")]
    [InlineData("picture.PNG", ".png", null)]
    [InlineData("{dir}", null, "is a folder")]
    [InlineData("{dir}/file.txt/x.png", ".png", "is a file, not a folder")]
    [InlineData("{dir}/new/folder/x.png", ".png", "(the folder '{dir}/new/folder' does not exist)")]
    [InlineData("{dir}/x.png", ".png", null)]
    [InlineData("/dev/null", null, "it is not a regular file")]
    public void Problems_are_found_before_the_run(string path, string? extension, string? problem)
    {
        // Gives the row with file.txt in the middle of its path a real file where a folder is
        // needed.
        File.WriteAllText(Path.Combine(Dir, "file.txt"), "");
        var found = OutputFile.Problem(path.Replace("{dir}", Dir), extension);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem.Replace("{dir}", Dir), found);
    }

    /// <summary>A disk with room for so many bytes; past them every write fails as a full one does.</summary>
    private sealed class FillingStream(int room) : MemoryStream
    {
        // A derived memory stream takes spans through this too.
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Checked before writing, so a write that does not fit adds nothing, while one that
            // fills the room exactly still passes.
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    /// <summary>
    /// Room for 10 bytes stops at the header, which the constructor writes. 200 and 5000 take the
    /// header but not the frames: 5000 bytes for 5000 frames would leave one byte each. Only a
    /// million holds everything.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(200, 500)]
    [InlineData(5000, 5000)]
    [InlineData(1_000_000, 5000)]
    public void A_replay_on_a_disk_that_fills_stops_writing_and_says_why_once(int room, int frames)
    {
        ReplayWriter writer;
        try { writer = new ReplayWriter(new FillingStream(room), "run.replay", 1, "Level01"); }
        catch (SessionException e)
        {
            // Not even the header fits: refused before the run, in one line.
            Assert.True(room < 100);
            Assert.StartsWith("run.replay: cannot write the replay (No space left on device)", e.Message);
            return;
        }
        // The run goes on taking frames without a throw; the end says the file is not whole, once.
        for (var i = 0; i < frames; i++) writer.Write(new FrameInput(1f / 60f, i % 2 == 0, new Vec2(i, i), 1280, 720));
        var failure = writer.Close();
        var fits = room >= 1_000_000;
        Assert.Equal(fits, failure is null);
        if (!fits) Assert.StartsWith("the replay 'run.replay' is incomplete: writing it failed after", failure);
        // The failure is handed out once; a second Close returns null whether or not the first one
        // failed.
        Assert.Null(writer.Close());
    }
}
