/*
 * Tests the scrambler, which XORs data in place with a repeating key, and above all the rules for
 * which key is current. That key can be set, pushed and popped on a stack, or remembered with
 * BackupKey and brought back with RestoreKey. IsMainThread decides whether a call works on the
 * main thread's key or on a worker's own. The constructor and Dispose reset this state around each
 * test, and the two thread tests install their own IsMainThread check.
 */
using DuvizUrurary.IO;

namespace Framework.Tests.IO;

/// <summary>The scrambler's keys are process-wide: every test here restores the start state.</summary>
// The scrambler's key is shared by the record tests too, so these run with the other tests of process-wide state.
[Collection(Framework.Tests.Support.FrameworkGlobals.Name)]
public sealed class EncrypterTests : IDisposable
{
    public EncrypterTests()
    {
        // Counts whichever thread runs the test as the main one, so tests without workers do not
        // depend on the runner's choice of thread.
        Encrypter.IsMainThread = static () => true;
        Encrypter.ResetForTests();
    }

    public void Dispose()
    {
        Encrypter.IsMainThread = Encrypter.DefaultIsMainThread;
        Encrypter.ResetForTests();
    }

    private static byte[] Scrambled(byte[] data)
    {
        // Encode overwrites its argument, so a copy is scrambled and the caller's array stays
        // usable for comparison. Scrambling zero bytes gives the key itself, which is how the
        // tests below see the current key.
        byte[] copy = (byte[])data.Clone();
        Encrypter.Encode(copy);
        return copy;
    }

    [Fact]
    public void The_start_key_changes_nothing()
    {
        Assert.Equal(new byte[] { 1, 2, 3 }, Scrambled([1, 2, 3]));
    }

    [Fact]
    public void The_key_repeats_from_its_first_byte_on_every_call()
    {
        byte[] data = [0, 0, 0, 0, 0, 0, 0];
        Encrypter.Encode(data, [1, 2, 3]);
        Assert.Equal(new byte[] { 1, 2, 3, 1, 2, 3, 1 }, data);
        // This gives zeros only if the key starts again at its first byte: going on from where
        // Encode stopped would begin with 2.
        Encrypter.Decode(data, [1, 2, 3]);
        Assert.Equal(new byte[7], data);
    }

    [Fact]
    public void Encode_then_decode_gives_the_data_back()
    {
        var data = new byte[300];
        new Random(5).NextBytes(data);
        byte[] original = (byte[])data.Clone();
        Encrypter.SetEncryptionKey([0x12, 0x34, 0x56, 0x78]);
        Encrypter.Encode(data);
        Assert.NotEqual(original, data);
        Encrypter.Decode(data);
        Assert.Equal(original, data);

        Encrypter.Encode(data, new sbyte[] { -1, 1 });
        // The signed key byte -1 is used as its bit pattern 0xFF.
        Assert.Equal((byte)(original[0] ^ 0xFF), data[0]);
        Encrypter.Decode(data, new sbyte[] { -1, 1 });
        Assert.Equal(original, data);
    }

    [Fact]
    public void An_empty_key_fails_before_any_byte_changes()
    {
        byte[] data = [1, 2];
        Assert.Throws<ArgumentException>(() => Encrypter.Encode(data, Array.Empty<byte>()));
        Assert.Equal(new byte[] { 1, 2 }, data);
        // With no data there is nothing to scramble, so even an empty key does not throw.
        Encrypter.Encode([], Array.Empty<byte>());
    }

    [Fact]
    public void Unsigned_keys_are_shared_and_signed_keys_copied()
    {
        byte[] key = [1];
        Encrypter.SetEncryptionKey(key);
        key[0] = 2;
        // The byte array is kept by reference: changing it after the call changes the current key
        // from 1 to 2. The sbyte array below is copied, so its later change has no effect.
        Assert.Equal(new byte[] { 2 }, Scrambled([0]));

        sbyte[] signed = [3];
        Encrypter.SetEncryptionKey(signed);
        signed[0] = 4;
        Assert.Equal(new byte[] { 3 }, Scrambled([0]));
    }

    [Fact]
    public void The_stack_pops_back_and_set_empties_it()
    {
        Encrypter.SetEncryptionKey([1]);
        // Nothing has been pushed, so the pop leaves the key as it is.
        Encrypter.PopEncryptionKey();
        Assert.Equal(new byte[] { 1 }, Scrambled([0]));

        Encrypter.PushEncryptionKey([2]);
        Encrypter.PushEncryptionKey(new sbyte[] { 3 });
        Assert.Equal(new byte[] { 3 }, Scrambled([0]));
        Encrypter.PopEncryptionKey();
        Assert.Equal(new byte[] { 2 }, Scrambled([0]));

        Encrypter.PushEncryptionKey([4]);
        Encrypter.SetEncryptionKey([5]);
        // Setting a key drops what was pushed before, so this pop finds nothing; otherwise it
        // would bring back an older key in place of 5.
        Encrypter.PopEncryptionKey();
        Assert.Equal(new byte[] { 5 }, Scrambled([0]));
    }

    [Fact]
    public void Restore_brings_back_the_remembered_key_and_keeps_it()
    {
        Encrypter.SetEncryptionKey([1]);
        // Nothing is remembered yet, so this changes nothing.
        Encrypter.RestoreKey();
        Assert.Equal(new byte[] { 1 }, Scrambled([0]));

        Encrypter.BackupKey();
        Encrypter.SetEncryptionKey([2]);
        Encrypter.RestoreKey();
        Assert.Equal(new byte[] { 1 }, Scrambled([0]));
        Encrypter.SetEncryptionKey([3]);
        // The second restore still gives 1: restoring does not use up the remembered key, and
        // setting a new key does not replace it.
        Encrypter.RestoreKey();
        Assert.Equal(new byte[] { 1 }, Scrambled([0]));
    }

    [Fact]
    public void A_worker_switching_keys_never_changes_the_main_threads_key()
    {
        // The test body has no await, so it stays on one thread and this reference identifies it
        // throughout.
        var main = Thread.CurrentThread;
        Encrypter.IsMainThread = () => Thread.CurrentThread == main;
        Encrypter.SetEncryptionKey([0x5A, 0xA5]);

        // The two events force the overlap: the main thread scrambles its record only after the
        // worker has switched keys, and the worker restores only after that.
        using var switched = new ManualResetEventSlim();
        using var written = new ManualResetEventSlim();
        byte[]? workerView = null;
        byte[]? workerAfter = null;
        var worker = new Thread(() =>
        {
            // Another module's data: remember, switch, (main thread writes meanwhile), restore.
            Encrypter.BackupKey();
            Encrypter.SetEncryptionKey([0x11]);
            Encrypter.PushEncryptionKey([0x22]);
            workerView = Scrambled([0]);
            switched.Set();
            written.Wait(TimeSpan.FromSeconds(10));
            Encrypter.PopEncryptionKey();
            Encrypter.RestoreKey();
            // Two zero bytes, so that both bytes of the restored key are seen.
            workerAfter = Scrambled([0, 0]);
        });
        worker.Start();
        Assert.True(switched.Wait(TimeSpan.FromSeconds(10)));

        byte[] record = [1, 2, 3, 4];
        byte[] stored = Scrambled(record);
        written.Set();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

        // The worker only stores what it saw; the checks run here after Join, where a failure is
        // reported by the test.
        Assert.Equal(new byte[] { 0x22 }, workerView);
        Assert.Equal(new byte[] { 0x5A, 0xA5 }, workerAfter);
        // The main key applies in turn, giving 5B A7 59 A1. Had the worker's 0x22 leaked in, the
        // first byte would be 23.
        Assert.Equal(new byte[] { 1 ^ 0x5A, 2 ^ 0xA5, 3 ^ 0x5A, 4 ^ 0xA5 }, stored);
        Encrypter.Decode(stored);
        Assert.Equal(record, stored);
    }

    [Fact]
    public void A_worker_follows_the_main_threads_key_until_it_changes_its_own()
    {
        var main = Thread.CurrentThread;
        Encrypter.IsMainThread = () => Thread.CurrentThread == main;
        Encrypter.SetEncryptionKey([7]);
        byte[]? seen = null;
        byte[]? afterPop = null;
        var worker = new Thread(() =>
        {
            seen = Scrambled([0]);
            // Neither call has anything to bring back on this thread, so the worker must go on
            // using the main thread's key.
            Encrypter.PopEncryptionKey();
            Encrypter.RestoreKey();
            Encrypter.PushEncryptionKey([8]);
            // Popping the worker's only pushed key returns it to 7, the key in use before the
            // push.
            Encrypter.PopEncryptionKey();
            afterPop = Scrambled([0]);
        });
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(new byte[] { 7 }, seen);
        Assert.Equal(new byte[] { 7 }, afterPop);
        Assert.Equal(new byte[] { 7 }, Scrambled([0]));
    }
}
