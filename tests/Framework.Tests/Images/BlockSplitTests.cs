/*
 * Builds small option files in memory, loads them into an Image through LoadOptimize and checks
 * the tables chosen, the lookups and the errors. Block files are assembled by Piece, Bytes and
 * Blocks, while the sprite file and the one with a bad count are written out byte by byte. Each
 * test makes its own image and must load it before any lookup. Loading again replaces the earlier
 * data, and a load that fails part way leaves none behind.
 */
using DuvizUrurary.Graphics;
using Framework.Tests.Support;

namespace Framework.Tests.Images;

/// <summary>Option files of block-split and sprite-split images: the tables chosen and the lookups, and bad files.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class BlockSplitTests : FrameworkStateTest
{
    /// <summary>
    /// Every value lies within 0 to 255, with 255 included to test the upper limit.
    /// </summary>
    [Fact]
    public void Pieces_that_fit_a_byte_give_narrow_tables()
    {
        var image = new Image();
        image.LoadOptimize(Blocks(16, 8, 1, 1, [Piece(0, 1, 2, 3, 4, 5, 255)]), null);

        Assert.True(image.HasOptimize);
        Assert.True(image.HasNarrowPieces);
        Assert.False(image.HasWidePieces);
        Assert.True(image.HasNarrowAccess);
        Assert.Equal((16, 8), (image.OptimizeBlockWidth, image.OptimizeBlockHeight));
        Assert.Equal([0, 1, 2, 3, 4, 5, 255], image.GetOptimize(0, 0, 0)!);
    }

    /// <summary>
    /// Both cases sit just outside a byte's range. Only the second block's piece is wide, so it is
    /// the first wide entry and code 0x80, the flag with index 0, finds it. The access table stays
    /// narrow all the same.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 256)]
    public void A_piece_with_a_reference_of_minus_one_or_a_value_above_255_goes_wide(int reference, int x)
    {
        var image = new Image();
        image.LoadOptimize(Blocks(8, 8, 2, 1, [Piece(0, 0, 0, 0, 0, 8, 8)], [Piece(reference, x, 0, 0, 0, 8, 8)]), null);

        Assert.True(image.HasWidePieces);
        Assert.True(image.HasNarrowAccess);
        Assert.Equal(reference, image.GetOptimize(1, 0, 0)![Image.OPT_REF]);
        Assert.Equal(x, image.GetOptimize(1, 0, 0)![Image.OPT_X]);
        // The wide flag is bit 7 of the narrow code.
        Assert.Equal(reference, image.GetOptimize((byte)0x80)![Image.OPT_REF]);
    }

    /// <summary>
    /// Three pieces in the first block make three layers, so the second block answers null for
    /// layers 1 and 2. Block (5, 5) lies outside the 2 by 1 grid and also gives null instead of
    /// throwing.
    /// </summary>
    [Fact]
    public void The_layers_are_the_largest_piece_count_and_missing_layers_are_empty()
    {
        var image = new Image();
        short[] p = Piece(1, 0, 0, 0, 0, 4, 4);
        image.LoadOptimize(Blocks(8, 8, 2, 1, [p, p, p], [p]), null);

        Assert.Equal(3, image.OptimizePass);
        Assert.NotNull(image.GetOptimize(1, 0, 0));
        Assert.Null(image.GetOptimize(1, 0, 1));
        Assert.Null(image.GetOptimize(1, 0, 2));
        Assert.Null(image.GetOptimize(5, 5, 0));
    }

    /// <summary>
    /// The layer count does not drop to 0 when every block is empty.
    /// </summary>
    [Fact]
    public void Blocks_without_pieces_have_one_layer_and_nothing_in_it()
    {
        var image = new Image();
        image.LoadOptimize(Blocks(8, 8, 2, 2, [], [], [], []), null);

        Assert.Equal(1, image.OptimizePass);
        Assert.All(new[] { (0, 0), (1, 0), (0, 1), (1, 1) }, b => Assert.Null(image.GetOptimize(b.Item1, b.Item2, 0)));
    }

    /// <summary>
    /// A narrow code has seven bits left beside the wide flag, and 0xFF is taken as the empty code,
    /// so 128 pieces are too many for it.
    /// </summary>
    [Fact]
    public void More_than_127_pieces_give_a_wide_access_table()
    {
        // Split over two blocks because a count above 127 in one block would be refused.
        short[][] first = [.. Enumerable.Range(0, 64).Select(i => Piece(0, i, 0, 0, 0, 1, 1))];
        short[][] second = [.. Enumerable.Range(64, 64).Select(i => Piece(0, i, 0, 0, 0, 1, 1))];
        var image = new Image();
        image.LoadOptimize(Blocks(8, 8, 2, 1, first, second), null);

        Assert.False(image.HasNarrowAccess);
        // Layer 63 of the second block is piece 64 + 63 = 127, whose x was set to its own number.
        Assert.Equal(127, image.GetOptimize(1, 0, 63)![Image.OPT_X]);
    }

    /// <summary>
    /// The empty code has all bits set in either width: 0xFF as a byte, -1 as a short.
    /// </summary>
    [Fact]
    public void The_empty_code_gives_null_in_every_lookup()
    {
        var image = new Image();
        image.LoadOptimize(Blocks(8, 8, 1, 1, [Piece(0, 0, 0, 0, 0, 1, 1)]), null);
        Assert.Null(image.GetOptimize((byte)0xFF));
        Assert.Null(image.GetOptimize((short)-1));
    }

    /// <summary>
    /// Read as a signed byte, 200 would come back as -56.
    /// </summary>
    [Fact]
    public void A_narrow_reference_above_127_reads_back_unsigned()
    {
        var image = new Image();
        image.LoadOptimize(Blocks(8, 8, 1, 1, [Piece(200, 0, 0, 0, 0, 1, 1)]), null);
        Assert.Equal(200, image.GetOptimize(0, 0, 0)![Image.OPT_REF]);
    }

    [Fact]
    public void The_sprite_form_has_no_block_size_and_answers_rectangles_unsigned()
    {
        // Two sprites: one at (200, 10) 30 × 40, one whose U is 255 and goes to the extra table.
        byte[] data = [0xFF, 2, 1, 200, 10, 30, 40, .. Bytes(Piece(0, 0, 0, 0, 0, 2, 2)), 0, 255, 1, 2, 3];
        var image = new Image();
        image.LoadOptimize(data, null);

        Assert.Equal((-1, -1), (image.OptimizeBlockWidth, image.OptimizeBlockHeight));
        Assert.Equal([200, 10, 30, 40], image.GetOptimizeSeb(0)!);
        Assert.Equal([255, 1, 2, 3], image.GetOptimizeSeb(1)!);
        Assert.NotNull(image.GetOptimizeOfSprite(0, 0));
        Assert.Null(image.GetOptimizeOfSprite(1, 0));
    }

    /// <summary>
    /// Reference -1 means the image itself and needs no array. Reference 0 is the first entry of
    /// the array given to LoadOptimize, so it resolves only after the second load.
    /// </summary>
    [Fact]
    public void Without_an_image_array_a_piece_of_another_image_has_no_image_to_draw_from()
    {
        var image = new Image();
        image.LoadOptimize(Blocks(8, 8, 1, 1, [Piece(-1, 0, 0, 0, 0, 1, 1)]), null);
        Assert.Same(image, image.GetOptimizeImage(-1));
        Assert.Null(image.GetOptimizeImage(0));

        var other = new Image();
        image.LoadOptimize(Blocks(8, 8, 1, 1, [Piece(0, 0, 0, 0, 0, 1, 1)]), [other]);
        Assert.Same(other, image.GetOptimizeImage(0));
    }

    [Fact]
    public void A_truncated_file_raises_the_end_of_file_error_naming_the_file_and_leaves_no_data()
    {
        var image = new Image("chara/face.png", Image.Format.Default, Image.Filter.Default);
        // A good load comes first, so the checks at the end show that the failed one clears
        // earlier data too.
        image.LoadOptimize(Blocks(8, 8, 1, 1, [Piece(0, 0, 0, 0, 0, 1, 1)]), null);
        byte[] whole = Blocks(8, 8, 2, 1, [Piece(0, 0, 0, 0, 0, 1, 1)], [Piece(0, 0, 0, 0, 0, 1, 1)]);

        // Dropping three bytes leaves the last piece 11 of its 14 bytes, so reading fails inside
        // the second block.
        var error = Assert.Throws<EndOfStreamException>(() => image.LoadOptimize(whole[..^3], null));

        Assert.Contains("chara/face.opt", error.Message, StringComparison.Ordinal);
        Assert.Equal(0, image.OptimizePass);
        Assert.False(image.HasOptimize);
    }

    /// <summary>
    /// The third byte, the column count, is 200. No block data follows, so the count has to be
    /// refused before blocks are read, or the error would be about the end of the file.
    /// </summary>
    [Fact]
    public void A_count_above_127_is_a_format_error_naming_the_count()
    {
        var image = new Image();
        var error = Assert.Throws<FormatException>(() => image.LoadOptimize([8, 8, 200, 1], null));
        Assert.Contains("200", error.Message, StringComparison.Ordinal);
        Assert.False(image.HasOptimize);
    }

    /// <summary>
    /// Takes seven values, the reference first and x second; shorts leave room for -1 and 256.
    /// </summary>
    private static short[] Piece(params int[] values) => [.. values.Select(v => (short)v)];

    /// <summary>
    /// Writes each short high byte first, so 256 becomes 1, 0 and -1 becomes 0xFF, 0xFF.
    /// </summary>
    private static byte[] Bytes(short[] piece) => [.. piece.SelectMany(v => new[] { (byte)(v >> 8), (byte)v })];

    /// <summary>
    /// Writes four header bytes, then for each block a piece count and the pieces. Callers must
    /// pass columns × rows blocks, since the number is not checked here; with two columns the
    /// second block is (1, 0).
    /// </summary>
    private static byte[] Blocks(int bw, int bh, int columns, int rows, params short[][][] blocks)
    {
        var data = new List<byte> { (byte)bw, (byte)bh, (byte)columns, (byte)rows };
        foreach (short[][] block in blocks)
        {
            data.Add((byte)block.Length);
            foreach (short[] piece in block)
            {
                data.AddRange(Bytes(piece));
            }
        }
        return [.. data];
    }
}
