/*
 * Checks which text each framework exception type reports and where it surfaces. Each test builds
 * exceptions directly and reads their properties back, sharing no state. Message holds the
 * developer's text and DisplayMessage the one shown to the player, while a refused permission puts
 * advice in front of its player text.
 */
using DuvizUrurary.Util;

namespace Framework.Tests.Util;

public class ExceptionTests
{
    [Fact]
    public void ZorviExceptionKeepsTheTextForThePlayerApartFromThePlatformMessage()
    {
        var shown = new ZorviException("通信に失敗しました");
        Assert.Equal("通信に失敗しました", shown.DisplayMessage);
        // With one argument the text goes to DisplayMessage alone, so code that prints Message
        // will not show it; the three-argument constructor sets both.
        Assert.NotEqual(shown.DisplayMessage, shown.Message);

        var inner = new IOException("socket");
        var full = new ZorviException("developer text", "player text", inner);
        Assert.Equal("developer text", full.Message);
        Assert.Equal("player text", full.DisplayMessage);
        Assert.Same(inner, full.InnerException);
    }

    [Fact]
    public void StorageRefusalAdvisesToAllowStorage()
    {
        var e = new NotPermitException(NotPermitException.PermissionType.Storage, "no write", null);
        Assert.Equal(NotPermitException.PermissionType.Storage, e.Type);
        Assert.Equal(NotPermitException.StorageAdvice + "<br>no write", e.DisplayMessage);
        Assert.Equal("no write", e.Message);
    }

    [Fact]
    public void OtherRefusalsAdviseToAllowEveryPermission()
    {
        // The cast supplies a permission type other than Storage, which selects OtherAdvice;
        // "<br>" then joins the advice to the detail.
        var e = new NotPermitException((NotPermitException.PermissionType)1, "camera", null);
        Assert.Equal(NotPermitException.OtherAdvice + "<br>camera", e.DisplayMessage);
    }

    [Fact]
    public void NotPermitTextIsTheInnerExceptionsWhenThereIsOne()
    {
        var inner = new UnauthorizedAccessException("denied");
        var wrapped = new NotPermitException(NotPermitException.PermissionType.Storage, "m", "d", inner);
        // An inner exception replaces the whole text, so neither the wrapper's type nor "m" and
        // "d" appear; with null the wrapper describes itself.
        Assert.Equal(inner.ToString(), wrapped.ToString());
        var alone = new NotPermitException(NotPermitException.PermissionType.Storage, "m", "d", null);
        Assert.Contains(nameof(NotPermitException), alone.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void FileAndSignInFailuresAreInputOutputErrors()
    {
        Assert.IsAssignableFrom<IOException>(new IllegalFileException());
        Assert.Equal("checksum", new IllegalFileException("checksum").Message);
        Assert.IsAssignableFrom<IOException>(new SignInException());
        Assert.Equal("login", new SignInException("login").Message);
    }

    [Fact]
    public void ProgressStartsAtZero()
    {
        var p = new Progress();
        Assert.Equal(0, p.Value);
        p.Value = 40;
        Assert.Equal(40, p.Value);
    }
}
