using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Rendering;
using Game.Tests.Support;
using Packer;
using TestSupport;

namespace Game.Tests.Drawing;

/// <summary>
/// Game drawing checked on what reaches the headless device in one repaint of a bare application: a scene drawn
/// through the game's records must submit the same textured quads as the plain drawing calls it stands for. The
/// packages are made in code: solid images and small Sebs.
/// </summary>
public abstract class DrawingTest : GameStateTest
{
    private sealed class PaintApplication : IApplication
    {
        public PaintApplication()
        {
            Forms = new FormManagerBase();
            Init(this);
            Forms.Push(new FormBase());
        }

        public FormManagerBase Forms { get; }

        public Action? OnDrawAction { get; set; }

        public override FormManagerBase? GetFormManager() => Forms;

        protected override void OnUpdate()
        {
        }

        protected override void OnDraw() => OnDrawAction?.Invoke();
    }

    private readonly PaintApplication app_;
    private readonly List<ResourceManager> packages_ = [];
    private readonly List<string> log_ = [];
    private readonly Action<string>? output_;

    protected DrawingTest()
    {
        app_ = new PaintApplication();
        Host = new TestHost(app_, new HeadlessOptions { Width = 240, Height = 280, FolderRoot = DataPath, PackagedResourcesPath = ResourcesPath });
        output_ = Log.Output;
        Log.Output = line =>
        {
            lock (log_)
            {
                log_.Add(line);
            }
        };
    }

    protected TestHost Host { get; }

    protected IReadOnlyList<string> LogLines
    {
        get
        {
            lock (log_)
            {
                return [.. log_];
            }
        }
    }

    public override void Dispose()
    {
        Host.Invoke(() =>
        {
            foreach (ResourceManager p in packages_)
            {
                p.Dispose();
            }
        });
        Host.Dispose();
        Log.Output = output_;
        base.Dispose();
    }

    /// <summary>A package of solid square images of the given colours, with the Sebs at their indexes; made on the main thread.</summary>
    protected ResourceManager Package(int[] colours, int size, params (int Index, byte[] File)[] sebs) => Host.Invoke(() =>
    {
        var p = new ResourceManager
        {
            img = [.. colours.Select(c => Solid(size, c))],
            seb = new Seb?[sebs.Length == 0 ? 0 : sebs.Max(s => s.Index) + 1],
        };
        foreach ((int index, byte[] file) in sebs)
        {
            p.seb[index] = new Seb(file) { Resource = p };
        }
        packages_.Add(p);
        return p;
    });

    private static Image Solid(int size, int argb)
    {
        Image image = Image.CreateImage(size, size, Image.Format.ARGB32, Image.Filter.Point);
        image.SetARGBPixels(0, 0, size, size, [.. Enumerable.Repeat(argb, size * size)], 0);
        return image;
    }

    /// <summary>A Seb file of <paramref name="frames"/> frames with the given layers.</summary>
    protected static byte[] SebFile(int frames, params SebSprite[][] layers)
    {
        var w = new SebWriter(1, frames);
        foreach (SebSprite[] l in layers)
        {
            w.AddLayer(l);
        }
        return w.ToArray();
    }

    /// <summary>Runs <paramref name="scene"/> in a paint of the next frame and gives the textured draws it submitted.</summary>
    protected RenderCommand[] Paint(Action<Graphics> scene) => Paint(scene, texturedOnly: true);

    /// <summary>
    /// Runs <paramref name="scene"/> in a paint of the next frame and gives the draws it submitted: only those with an
    /// image of their own when <paramref name="texturedOnly"/>, else every fill, line, image and text too.
    /// </summary>
    protected RenderCommand[] Paint(Action<Graphics> scene, bool texturedOnly)
    {
        Exception? failure = null;
        RenderCommand[] drawn = [];
        app_.OnDrawAction = () =>
        {
            Graphics g = Canvas.GetInstance().BeginPaint()!;
            var device = Host.Engine.RenderDevice;
            TargetHeight = device.TargetHeight;
            int from = device.Commands.Count;
            try
            {
                scene(g);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                Canvas.GetInstance().EndPaint();
            }
            drawn = [.. device.Commands.Skip(from).Where(c => texturedOnly
                ? c.Kind is RenderCommandKind.Triangles or RenderCommandKind.Mesh && c.TextureIndex > 0
                : c.Kind is RenderCommandKind.Triangles or RenderCommandKind.Mesh or RenderCommandKind.Lines)];
        };
        Host.RunFrame();
        app_.OnDrawAction = null;
        if (failure != null)
        {
            throw new Xunit.Sdk.XunitException("the scene failed: " + failure);
        }
        return drawn;
    }

    protected int TargetHeight { get; private set; }

    /// <summary>The drawing-space bounds of a draw's vertices: left, top, right, bottom.</summary>
    protected (float L, float T, float R, float B) Bounds(RenderCommand c) =>
        (c.Vertices!.Min(v => v.X), TargetHeight - c.Vertices!.Max(v => v.Y), c.Vertices!.Max(v => v.X),
            TargetHeight - c.Vertices!.Min(v => v.Y));

    protected void SamePaint(Action<Graphics> expected, Action<Graphics> actual)
    {
        RenderCommand[] e = Paint(expected), a = Paint(actual);
        Assert.NotEmpty(e);
        Assert.Equal(e, a);
    }

    /// <summary>A row of a table of cases: the plain calls a kit call stands for, and the kit call.</summary>
    protected static (Action<Graphics> Expected, Action<Graphics> Actual) Case(Action<Graphics> expected, Action<Graphics> actual) =>
        (expected, actual);

    /// <summary>Both scenes submit the same draws of every kind: fills, lines, images and texts.</summary>
    protected void SameDraws(Action<Graphics> expected, Action<Graphics> actual)
    {
        RenderCommand[] e = Paint(expected, texturedOnly: false), a = Paint(actual, texturedOnly: false);
        Assert.NotEmpty(e);
        Assert.Equal(e.Length, a.Length);
        for (int i = 0; i < e.Length; i++)
        {
            Assert.True(e[i] == a[i], $"draw {i} of {e.Length} differs: {Describe(e[i])} against {Describe(a[i])}");
        }
    }

    /// <summary>A draw's kind, texture, colour and bounds, for a failure message.</summary>
    protected string Describe(RenderCommand c) =>
        c.Vertices is { Length: > 0 } v
            ? $"{c.Kind} tex {c.TextureIndex} {v[0].Color} {Bounds(c)} ({v.Length} vertices)"
            : $"{c.Kind} tex {c.TextureIndex}";
}
