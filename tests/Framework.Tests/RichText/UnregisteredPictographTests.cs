using DuvizUrurary.Resource;
using Framework.Tests.Support;

namespace Framework.Tests.RichText;

/// <summary>A text naming a pictograph nobody registered, as a translation or data file may.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class UnregisteredPictographTests : RichTextTest
{
    [Fact]
    public void AnUnregisteredPictographTakesOneStepNoRoomAndDrawsNothing()
    {
        TextLayout layout = Lay("a<pic=moon,2>b");
        Assert.Equal(3, layout.length_);
        layout.Flush();
        layout.Draw(G, 10, 20);

        // Only the two letters show, side by side, and no picture was drawn between them.
        Assert.Equal(["a", "b"], Texts.Select(t => t.Text));
        Assert.Equal(Texts[0].Position.X + 6, Texts[1].Position.X);
        Assert.All(G.GetCurrentMeshManager().Builders, b => Assert.Equal(0, b.Value.GetVertexCount()));
    }
}
