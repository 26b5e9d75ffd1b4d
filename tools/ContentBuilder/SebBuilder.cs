using Packer;

namespace ContentBuilder;

/// <summary>
/// A sprite animation being made: a record per layer and frame. Every layer gets a key in every frame (an empty
/// layer holds texture id -1), so no frame is ever derived from its neighbours by the reader's in-between rule.
/// </summary>
public sealed class SebBuilder
{
    private readonly SebSprite?[][] layers_;

    public SebBuilder(int frames, int layers)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(layers, 1);
        Frames = frames;
        layers_ = [.. Enumerable.Range(0, layers).Select(_ => new SebSprite?[frames])];
    }

    public int Frames { get; }

    public int Layers => layers_.Length;

    /// <summary>Sets the record of <paramref name="layer"/> in <paramref name="frame"/> (its frame number is set here).</summary>
    public SebBuilder Set(int frame, int layer, SebSprite sprite)
    {
        layers_[layer][frame] = sprite with { Frame = frame };
        return this;
    }

    /// <summary>An image cut placed with its top left at (x, y).</summary>
    public SebBuilder Cut(int frame, int layer, Cut cut, int x, int y, bool mirror = false) =>
        Set(frame, layer, SebSprite.Image(frame, cut.Tex, x, y, cut.U, cut.V, cut.W, cut.H) with { ReverseU = mirror });

    /// <summary>A shape (filled rectangle -2, outline -3, line -4) or a marker in <paramref name="colour"/> (0xAARRGGBB).</summary>
    public SebBuilder Shape(int frame, int layer, int tex, int x, int y, int w, int h, uint colour = 0xFFFFFFFF, int blend = 0) =>
        Set(frame, layer, SebSprite.Shape(frame, tex, x, y, w, h, unchecked((int)colour), blend));

    /// <summary>The record of a layer in a frame, if set.</summary>
    public SebSprite? Get(int frame, int layer) => layers_[layer][frame];

    /// <summary>The Seb file (version 1), read back by the game's reader before it is handed out.</summary>
    public byte[] ToBytes()
    {
        var writer = new SebWriter(1, Frames);
        foreach (SebSprite?[] layer in layers_)
        {
            writer.AddLayer([.. layer.Select((s, f) => s ?? new SebSprite(f, -1))]);
        }
        return writer.ToArray();
    }
}
