/*
 * Checks how VersionCode tracks the version of the data being handled. OpenRead takes a version
 * from the front of the data and pushes it on a stack, and disposing the returned stream pops it;
 * with an empty stack, Version falls back to Latest. OpenWrite puts the current version in front
 * of what is written. Streams must therefore be disposed in reverse order of opening, which nested
 * using blocks ensure.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Packer;

namespace Framework.Tests.VersionCode;

using VersionCode = DuvizUrurary.Lang.VersionCode;

public sealed class VersionCodeTests
{
    /// <summary>
    /// Builds input in the layout OpenRead expects: a four-byte version, highest byte first,
    /// followed by the payload.
    /// </summary>
    private static byte[] Tagged(int version, params byte[] payload)
    {
        var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, version);
        os.Write(payload);
        return os.ToByteArray();
    }

    [Fact]
    public void Writing_starts_with_the_current_version()
    {
        var code = new VersionCode(3);
        using VersionOutputStream os = code.OpenWrite();
        os.Write([9]);
        Assert.Equal([0, 0, 0, 3, 9], os.ToByteArray());
        Assert.Same(code, os.Code);
    }

    [Fact]
    public void Reading_older_data_makes_its_version_current_until_the_stream_is_disposed()
    {
        var code = new VersionCode(3);
        using (VersionInputStream s = code.OpenRead(Tagged(2, 7)))
        {
            Assert.Equal(2, code.Version);
            Assert.Equal(7, s.Read());
        }
        Assert.Equal(3, code.Version);
        Assert.Equal(3, (int)code);
    }

    [Fact]
    public void Data_of_the_latest_version_is_accepted_and_newer_data_refused()
    {
        var code = new VersionCode(3);
        using (code.OpenRead(Tagged(3)))
        {
            Assert.Equal(3, code.Version);
        }

        InvalidDataException e = Assert.Throws<InvalidDataException>(() => code.OpenRead(Tagged(4)));
        Assert.Equal(
            "書き込まれているバージョンが新しすぎるため読み込めません。アップデートが必要です。データバージョン[4] > アプリバージョン[3]",
            e.Message);
        // The refusal must leave the stack untouched, since no stream is returned whose disposal
        // could undo a push.
        Assert.Equal(0, code.Depth);
    }

    [Fact]
    public void Nested_data_of_another_version_stacks()
    {
        var code = new VersionCode(5);
        byte[] inner = Tagged(1, 0x11);
        byte[] outer = Tagged(2, inner);
        using (VersionInputStream o = code.OpenRead(outer))
        {
            Assert.Equal(2, code.Version);
            // The rest of the outer payload is itself tagged data, so opening it stacks version 1
            // on 2. The current version runs 5, 2, 1, 2, 5 as the streams open and close.
            using (VersionInputStream i = code.OpenRead(StreamUtil.Read(o)))
            {
                Assert.Equal(1, code.Version);
                Assert.Equal(0x11, i.Read());
            }
            Assert.Equal(2, code.Version);
            // Data written while version 2 is being read carries version 2.
            using VersionOutputStream w = code.OpenWrite();
            Assert.Equal([0, 0, 0, 2], w.ToByteArray());
        }
        Assert.Equal(5, code.Version);
    }

    [Fact]
    public void Disposing_twice_pops_once()
    {
        var code = new VersionCode(5);
        // The extra entry makes a double pop visible: a second one would remove this 4 and report
        // 5.
        code.Push(4);
        VersionInputStream s = code.OpenRead(Tagged(1));
        s.Dispose();
        s.Dispose();
        Assert.Equal(4, code.Version);
    }

    [Fact]
    public void The_stack_and_its_copy()
    {
        var code = new VersionCode(9);
        // Popping an empty stack is harmless and leaves the latest version current.
        code.Pop();
        Assert.Equal(9, code.Version);
        Assert.Same(code, code.Push(1).Push(2));

        // The copy must keep the order of the entries, so popping 2 uncovers 1, and must own its
        // stack, so code still reports 2.
        var copy = new VersionCode(code);
        Assert.Equal((9, 2, 2), (copy.Latest, copy.Version, copy.Depth));
        copy.Pop();
        Assert.Equal(1, copy.Version);
        Assert.Equal(2, code.Version);
        copy.Pop();
        Assert.Equal(9, copy.Version);
    }

    [Fact]
    public void Data_shorter_than_its_version_is_an_end_of_stream()
    {
        var code = new VersionCode(1);
        // Three bytes are one short of a version, so reading fails before anything is pushed.
        Assert.Throws<EOFException>(() => code.OpenRead([0, 0, 1]));
        Assert.Equal(0, code.Depth);
    }

    [Fact]
    public void An_archive_entry_is_read_as_tagged_data()
    {
        var archive = new JarInflater(new ArchiveBuilder().Add("v.bin", Tagged(2, 5)).ToArray());
        var code = new VersionCode(2);
        // A missing entry gives null instead of an exception, so callers have to check before
        // using the stream.
        Assert.Null(code.OpenRead(archive, "none.bin"));
        using VersionInputStream s = code.OpenRead(archive, "v.bin")!;
        Assert.Equal(2, code.Version);
        Assert.Equal(5, s.Read());
    }
}
