using System.Globalization;
using System.Reflection;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Secure;
using DuvizUrurary.Types;

namespace DuvizUrurary.App.TaskChain;

/// <summary>
/// One task of a <see cref="TaskController"/> chain: what it does (<see cref="Id"/>, <see cref="App.Id.Empty"/> once
/// finished), its own frame and step counts, its parameters, an optional option object, the next task of its chain,
/// the first tasks of its child chains and an optional drawing state. It has a stream form of its own, so that a
/// chain in progress can be saved.
/// </summary>
public class Task : ISerializable
{
    /// <summary>What the task does; <see cref="App.Id.Empty"/> marks a finished task.</summary>
    public Id Id;

    /// <summary>The task's frame: -1 at creation, one more at each of its steps; the handler may set it back.</summary>
    public int Frame;

    /// <summary>Int parameters, read and written as plain ints through the indexer.</summary>
    public XInt[]? I;

    public XLong[]? L;

    public float[]? F;

    public string?[]? S;

    /// <summary>An optional option object; only a serialisable one is kept in the stream form.</summary>
    public object? Opt;

    /// <summary>The next task of the same chain.</summary>
    public Task? Next;

    /// <summary>The first tasks of the child chains.</summary>
    public List<Task> Childs = [];

    /// <summary>An optional drawing state.</summary>
    public PaintInfo? Paint;

    private readonly TaskFrameChecker frameChecker_ = new();

    /// <summary>A finished task (id <see cref="App.Id.Empty"/>).</summary>
    public Task()
        : this(Id.Empty, null, null, null, null, null)
    {
    }

    /// <summary>A task with int parameters.</summary>
    public Task(Id id, int[]? param)
        : this(id, param, null, null, null, null)
    {
    }

    /// <summary>A task with each kind of parameter given, and an option.</summary>
    public Task(Id id, int[]? ints, long[]? longs, float[]? floats, string?[]? strs, object? option)
    {
        ArgumentNullException.ThrowIfNull(id);
        Id = id;
        I = ints == null ? null : [.. ints.Select(v => new XInt(v))];
        L = longs == null ? null : [.. longs.Select(v => new XLong(v))];
        F = floats;
        S = strs;
        Opt = option;
        Frame = -1;
        Count = -1;
    }

    /// <summary>The number of steps run: -1 at creation, one more at each step.</summary>
    public int Count { get; internal set; }

    /// <summary>The number of int parameters.</summary>
    public int Length => I?.Length ?? 0;

    /// <summary>The int parameter at <paramref name="index"/>, as a plain int.</summary>
    public int this[int index]
    {
        get => I![index];
        set => I![index] = value;
    }

    /// <summary>The frame checker the handler splits the task's life into phases with.</summary>
    public TaskFrameChecker FrameChecker => frameChecker_;

    /// <summary>Whether the task has finished.</summary>
    public bool IsFinished => Id.Value == -1;

    public override string ToString() => "[" + Id + ",Frame=" + Frame.ToString(CultureInfo.InvariantCulture) + "] ";

    public virtual void Serialize(OutputStream os)
    {
        ArgumentNullException.ThrowIfNull(os);
        StreamUtil.WriteObject(os, Id);
        StreamUtil.WriteInt(os, Frame);
        StreamUtil.WriteInt(os, Count);
        WriteArray(os, I, v => StreamUtil.WriteInt(os, (int)v));
        WriteArray(os, L, v => StreamUtil.WriteLong(os, (long)v));
        WriteArray(os, F, v => StreamUtil.WriteFloat(os, v));
        WriteArray(os, S, v => StreamUtil.WriteString(os, v));
        if (Opt is ISerializable option)
        {
            StreamUtil.WriteBoolean(os, true);
            StreamUtil.WriteInt(os, TextTable.Regist(option.GetType().FullName));
            StreamUtil.WriteObject(os, option);
        }
        else
        {
            StreamUtil.WriteBoolean(os, false);
        }
        StreamUtil.WriteBoolean(os, Next != null);
        Next?.Serialize(os);
        StreamUtil.WriteInt(os, Childs.Count);
        foreach (Task child in Childs)
        {
            child.Serialize(os);
        }
        StreamUtil.WriteBoolean(os, Paint != null);
        Paint?.Serialize(os);
    }

    /// <summary>
    /// Reads the stream form. The option is made from its type name, which must name a serialisable class of the
    /// framework or of the game; any other name fails the read.
    /// </summary>
    /// <exception cref="IOException">The data ends early, a count is longer than the data, or the option's type is refused.</exception>
    public virtual void Deserialize(InputStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Id = StreamUtil.ReadBoolean(stream) ? ReadId(stream) : Id.Empty;
        Frame = StreamUtil.ReadInt(stream);
        Count = StreamUtil.ReadInt(stream);
        I = ReadArray(stream, 4, () => new XInt(StreamUtil.ReadInt(stream)));
        L = ReadArray(stream, 8, () => new XLong(StreamUtil.ReadLong(stream)));
        F = ReadArray(stream, 4, () => StreamUtil.ReadFloat(stream));
        S = ReadArray(stream, 4, () => StreamUtil.ReadString(stream));
        Opt = null;
        if (StreamUtil.ReadBoolean(stream))
        {
            int number = StreamUtil.ReadInt(stream);
            ISerializable option = CreateOption(TextTable.Get(number), number);
            if (StreamUtil.ReadBoolean(stream))
            {
                option.Deserialize(stream);
                Opt = option;
            }
        }
        Next = null;
        if (StreamUtil.ReadBoolean(stream))
        {
            Next = new Task();
            Next.Deserialize(stream);
        }
        int children = StreamUtil.ReadInt(stream);
        CheckCount(stream, children, 1);
        Childs = [];
        for (int i = 0; i < children; i++)
        {
            var child = new Task();
            child.Deserialize(stream);
            Childs.Add(child);
        }
        Paint = null;
        if (StreamUtil.ReadBoolean(stream))
        {
            Paint = new PaintInfo(true);
            Paint.Deserialize(stream);
        }
    }

    private static Id ReadId(InputStream stream)
    {
        var id = new Id(-1, null);
        id.Deserialize(stream);
        return id;
    }

    /// <summary>A new option of the serialisable framework or game class named <paramref name="typeName"/>.</summary>
    private static ISerializable CreateOption(string? typeName, int number)
    {
        if (typeName == null)
        {
            throw new IOException("the task option's type (text entry " + number.ToString(CultureInfo.InvariantCulture) + ") is not known");
        }
        Assembly framework = typeof(Task).Assembly;
        Type? type = framework.GetType(typeName) ?? IApplication.GetEntryAssembly()?.GetType(typeName);
        if (type == null || !typeof(ISerializable).IsAssignableFrom(type) || type.IsAbstract
            || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) == null))
        {
            throw new IOException("the task option's type \"" + typeName + "\" is not a serialisable class of the framework or the game");
        }
        return (ISerializable)Activator.CreateInstance(type)!;
    }

    private static void WriteArray<T>(OutputStream os, T[]? values, Action<T> write)
    {
        if (values == null)
        {
            StreamUtil.WriteInt(os, -1);
            return;
        }
        StreamUtil.WriteInt(os, values.Length);
        foreach (T value in values)
        {
            write(value);
        }
    }

    private static T[]? ReadArray<T>(InputStream stream, int leastSize, Func<T> read)
    {
        int length = StreamUtil.ReadInt(stream);
        if (length == -1)
        {
            return null;
        }
        CheckCount(stream, length, leastSize);
        var values = new T[length];
        for (int i = 0; i < length; i++)
        {
            values[i] = read();
        }
        return values;
    }

    /// <summary>
    /// A count must be non-negative and, on a stream that knows its length, fit in what is left, each item taking at
    /// least <paramref name="leastSize"/> bytes.
    /// </summary>
    internal static void CheckCount(InputStream stream, int count, int leastSize)
    {
        if (count < 0 || (stream is ByteArrayInputStream && (long)count * leastSize > stream.Available()))
        {
            throw new EOFException("a count of " + count.ToString(CultureInfo.InvariantCulture) + " is longer than the data");
        }
    }

    /// <summary>The drawing state of a task; the chain keeps it and resets it, but never draws.</summary>
    public class PaintInfo : ISerializable
    {
        public PointF Pos;
        public int Seb;
        public int Frame;
        public int Dir;
        public int State;
        public int[]? Args;
        public bool AutoReset;
        public RenderDelegate? Render;

        public PaintInfo(bool autoReset)
        {
            AutoReset = autoReset;
            Reset();
        }

        /// <summary>Draws the task's picture; never called by the chain.</summary>
        public delegate void RenderDelegate(Graphics.Graphics g, float x, float y, float h, int sebId, int frame);

        /// <summary>Position zero, animation, frame, direction and state -1; the arguments and the renderer stay.</summary>
        public void Reset()
        {
            Pos = new PointF(0, 0, 0);
            Seb = -1;
            Frame = -1;
            Dir = -1;
            State = -1;
        }

        public void SetSeb(int seb, int frame)
        {
            Seb = seb;
            Frame = frame;
        }

        public PaintInfo SetArgs(int[]? args)
        {
            Args = args;
            return this;
        }

        public PaintInfo SetRender(RenderDelegate? render)
        {
            Render = render;
            return this;
        }

        public virtual void Serialize(OutputStream os)
        {
            ArgumentNullException.ThrowIfNull(os);
            StreamUtil.WriteFloat(os, Pos.X);
            StreamUtil.WriteFloat(os, Pos.Y);
            StreamUtil.WriteFloat(os, Pos.H);
            StreamUtil.WriteInt(os, Seb);
            StreamUtil.WriteInt(os, Frame);
            StreamUtil.WriteInt(os, Dir);
            StreamUtil.WriteInt(os, State);
            WriteArray(os, Args, v => StreamUtil.WriteInt(os, v));
            StreamUtil.WriteBoolean(os, AutoReset);
        }

        public virtual void Deserialize(InputStream stream)
        {
            ArgumentNullException.ThrowIfNull(stream);
            float x = StreamUtil.ReadFloat(stream);
            float y = StreamUtil.ReadFloat(stream);
            float h = StreamUtil.ReadFloat(stream);
            Pos = new PointF(x, y, h);
            Seb = StreamUtil.ReadInt(stream);
            Frame = StreamUtil.ReadInt(stream);
            Dir = StreamUtil.ReadInt(stream);
            State = StreamUtil.ReadInt(stream);
            Args = ReadArray(stream, 4, () => StreamUtil.ReadInt(stream));
            AutoReset = StreamUtil.ReadBoolean(stream);
        }
    }
}
