using DuvizUrurary.Resource;
using Framework.Tests.Support;

namespace Framework.Tests.BuiltInForms;

/// <summary>The periphery forms' stock pictures: without the stock package nothing is drawn and each miss is logged once.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class StockPictureTests : FrameworkStateTest
{
    [Fact]
    public void AMissingStockImageIsNoneAndLoggedOnce()
    {
        Assert.Null(Duvizuru.StockImage(Duvizuru.IMG_LANGUAGE_PLATES));
        Assert.Null(Duvizuru.StockImage(Duvizuru.IMG_LANGUAGE_PLATES));
        Assert.Null(Duvizuru.StockImage(Duvizuru.IMG_REVIEW_WINDOW));
        Assert.Single(LogLines, l => l.StartsWith("stock image 16:", StringComparison.Ordinal));
        Assert.Single(LogLines, l => l.StartsWith("stock image 34:", StringComparison.Ordinal));
        Assert.Null(Duvizuru.Linked);
        Assert.Null(Duvizuru.Review);
    }
}
