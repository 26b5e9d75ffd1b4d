/*
 * Checks the byte layout of replay files and the exchange of save files that loading one brings
 * about. Frame and File_ build files by hand, so the reader is tested against a layout written out
 * here and not only against its own writer. ActionReplay.Load queues the frames for Pop, moves the
 * real saves to the backup folder and puts the replay's saves in their place; Restore, or Init at
 * a later start, reverses that. The failure tests check that a bad file is rejected before any
 * save is touched.
 */
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Framework.Tests.Storage;
using Framework.Tests.Support;

namespace Framework.Tests.Replay;

/// <summary>Replay files read and written, and the save files they set aside, without a running application.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ReplayFileTests : StorageTestBase
{
    private string Save(string name) => Path.Combine(RecordFolder, name);

    /// <summary>
    /// Holds the real saves while a replay's saves are in use. Its absence is how the tests tell
    /// that nothing is set aside.
    /// </summary>
    private string BackupFolder => Path.Combine(DataPath, ActionReplay.ReplayFolder, ActionReplay.BackupFolder);

    private void GivenSaves(params (string Name, byte[] Bytes)[] files)
    {
        Directory.CreateDirectory(RecordFolder);
        foreach ((string name, byte[] bytes) in files)
        {
            File.WriteAllBytes(Save(name), bytes);
        }
    }

    /// <summary>
    /// Writes one frame. The current layout has six floats, a capture flag if asked for, and three
    /// flags for each of two buttons: 24 + 1 + 6 = 31 bytes, or 30 without the capture flag. The
    /// older layout has five floats and one button: 20 + 3 = 23 bytes.
    /// </summary>
    private static void Frame(ByteArrayOutputStream os, bool capture, bool oldLayout = false, float x = 1)
    {
        StreamUtil.WriteFloat(os, 0);
        StreamUtil.WriteFloat(os, 0);
        StreamUtil.WriteFloat(os, x);
        StreamUtil.WriteFloat(os, 2);
        StreamUtil.WriteFloat(os, 0);
        if (!oldLayout)
        {
            StreamUtil.WriteFloat(os, 0.5f);
            if (capture)
            {
                StreamUtil.WriteBoolean(os, true);
            }
        }
        for (int b = 0; b < (oldLayout ? 1 : 2); b++)
        {
            StreamUtil.WriteBoolean(os, true);
            StreamUtil.WriteBoolean(os, false);
            StreamUtil.WriteBoolean(os, true);
        }
    }

    /// <summary>
    /// Writes version, frame count, frames, save count, then each save as a name and its bytes,
    /// both preceded by their length.
    /// </summary>
    private static byte[] File_(int version, int frames, params (string Name, byte[] Bytes)[] files)
    {
        var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, version);
        StreamUtil.WriteInt(os, frames);
        for (int i = 0; i < frames; i++)
        {
            // Version 0 frames carry no capture flag. The frame's index becomes its x position, so
            // a test can see the order in which frames come back.
            Frame(os, version > 0, x: i);
        }
        StreamUtil.WriteInt(os, files.Length);
        foreach ((string name, byte[] bytes) in files)
        {
            StreamUtil.Write(os, System.Text.Encoding.UTF8.GetBytes(name), true);
            StreamUtil.Write(os, bytes, true);
        }
        return os.ToByteArray();
    }

    [Theory]
    [InlineData(10, 31)]
    [InlineData(1, 31)]
    [InlineData(0, 30)]
    public void A_first_int_below_11_is_a_version_of_the_current_layout(int version, int frameBytes)
    {
        byte[] data = File_(version, 2);
        // Two frames make 4 + 4 + 62 + 4 = 74 bytes with the capture flag and 72 without it.
        Assert.Equal(4 + 4 + (2 * frameBytes) + 4, data.Length);

        ActionReplay.Load(data);

        Assert.Equal(2, ActionReplay.ReplayCount);
        ActionReplay.Record first = ActionReplay.Pop()!;
        Assert.Equal(version > 0, first.capture_);
        Assert.Equal((0f, 2f, 0.5f), (first.position_[0], first.position_[1], first.wheel_));
        Assert.Equal([true, true], first.button_);
        Assert.Equal([true, true], first.buttonUp_);
        Assert.Equal(1f, ActionReplay.Pop()!.position_[0]);
        // Pop takes frames off in order and returns null once they are used up.
        Assert.Null(ActionReplay.Pop());
    }

    [Fact]
    public void A_first_int_of_11_is_an_older_layout_file_of_11_frames_that_leaves_the_saves_alone()
    {
        GivenSaves(("0000", [1, 2]));
        var os = new ByteArrayOutputStream();
        // Here the first int is the frame count itself. No version precedes it and no save section
        // follows the frames, so there is nothing to exchange.
        StreamUtil.WriteInt(os, 11);
        for (int i = 0; i < 11; i++)
        {
            Frame(os, false, oldLayout: true);
        }

        ActionReplay.Load(os.ToByteArray());

        Assert.Equal(11, ActionReplay.ReplayCount);
        Assert.Equal([1, 2], File.ReadAllBytes(Save("0000")));
        Assert.False(Directory.Exists(BackupFolder));
        ActionReplay.Record r = ActionReplay.Pop()!;
        // The older layout stores one button; the second one reads as not pressed.
        Assert.Equal([true, false], r.button_);
    }

    [Fact]
    public void The_replays_saves_take_the_place_of_the_real_ones_until_they_are_put_back_byte_for_byte()
    {
        GivenSaves(("0000", [1, 2, 3]), ("0001", [4]));

        ActionReplay.Load(File_(1, 0, ("0000", [9]), ("extra", [8, 8])));

        Assert.Equal([9], File.ReadAllBytes(Save("0000")));
        // A real save that the replay doesn't contain is moved away too, so the replayed run sees
        // only the saves of its recording.
        Assert.False(File.Exists(Save("0001")));
        Assert.Equal([4], File.ReadAllBytes(Path.Combine(BackupFolder, "0001")));

        ActionReplay.Restore();

        Assert.Equal([1, 2, 3], File.ReadAllBytes(Save("0000")));
        Assert.Equal([4], File.ReadAllBytes(Save("0001")));
        // "extra" came from the replay alone, so putting the real saves back has to delete it.
        Assert.False(File.Exists(Save("extra")));
        Assert.False(Directory.Exists(BackupFolder));
    }

    [Fact]
    public void The_saves_of_a_run_that_never_quit_are_put_back_at_the_next_start_of_a_developer_build()
    {
        GivenSaves(("0000", [1, 2, 3]));
        ActionReplay.Load(File_(1, 0, ("0000", [9])));
        // Forgets the state in memory, as the end of a process would, and leaves only the backup
        // folder on disk to show that saves are still set aside.
        ActionReplay.ResetForTests();
        Config.ENGINE_EDITOR = true;

        ActionReplay.Init();

        Assert.Equal([1, 2, 3], File.ReadAllBytes(Save("0000")));
        Assert.False(Directory.Exists(BackupFolder));
    }

    [Fact]
    public void A_file_shorter_than_its_counts_fails_before_anything_is_replaced()
    {
        GivenSaves(("0000", [1, 2, 3]));
        byte[] whole = File_(1, 3, ("0000", [9]));

        // The whole file has 118 bytes. 9 ends one byte into the first frame, 40 one byte into the
        // second, and 117 lacks the last byte of the save, so even the final section is read
        // before anything is replaced.
        foreach (int cut in new[] { 9, 40, whole.Length - 1 })
        {
            Assert.ThrowsAny<EndOfStreamException>(() => ActionReplay.Load(whole[..cut]));
            Assert.Equal([1, 2, 3], File.ReadAllBytes(Save("0000")));
        }
        Assert.False(Directory.Exists(BackupFolder));
    }

    [Theory]
    [InlineData("../0000")]
    [InlineData("..")]
    [InlineData("sub/0000")]
    [InlineData("sub\\0000")]
    [InlineData("C:0000")]
    [InlineData("/etc/x")]
    [InlineData("")]
    public void A_save_file_name_that_is_not_a_bare_file_name_fails_the_load_and_replaces_nothing(string name)
    {
        GivenSaves(("0000", [1, 2, 3]));

        // The valid "0001" stands before the bad name and must not be written, so the names are
        // checked before the first replacement.
        var error = Assert.ThrowsAny<IOException>(() => ActionReplay.Load(File_(1, 0, ("0001", [5]), (name, [9]))));

        Assert.Contains("bare file name", error.Message, StringComparison.Ordinal);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Save("0000")));
        Assert.False(File.Exists(Save("0001")));
        Assert.False(Directory.Exists(BackupFolder));
    }

    [Fact]
    public void A_saved_run_holds_the_recorded_frames_and_the_save_files_and_loads_back()
    {
        GivenSaves(("0000", [7, 7]));
        // The argument becomes the frame's capture flag, as the first Pop after loading shows.
        ActionReplay.Push(true);
        ActionReplay.Push(false);

        byte[] saved = ActionReplay.Save();

        // Version, frame count, two frames of 31 bytes, save count, name length, four name bytes,
        // data length and two data bytes: 88 in all.
        Assert.Equal(4 + 4 + (2 * 31) + 4 + 4 + 4 + 4 + 2, saved.Length);
        // Clears the recorded frames, so what follows can only come from the saved bytes.
        ActionReplay.ResetForTests();
        ActionReplay.Load(saved);
        Assert.Equal(2, ActionReplay.ReplayCount);
        Assert.True(ActionReplay.Pop()!.capture_);
        Assert.Equal([7, 7], File.ReadAllBytes(Save("0000")));
    }
}
