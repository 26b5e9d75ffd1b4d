using DuvizUrurary.Util;
using Game.Form;

namespace Game.Account;

/// <summary>
/// The offerwall: it credits tickets earned in partner offers. The desktop edition has no offer partner, so no
/// tickets ever wait and the wall and the reward video only note that they were asked for.
/// </summary>
public class TapjoyForm : MyFormBase
{
    public const int FORMID_TAPJOY = 907;

    public TapjoyForm() : base(FORMID_TAPJOY)
    {
    }

    public override string ToString() => "TapjoyForm";

    public override bool CheckMainWindow() => false;

    /// <summary>Whether waiting offerwall tickets made the acquire screen come up; none ever wait here.</summary>
    public static bool AcquireBalance() => false;

    /// <summary>Notes that the offerwall was asked for.</summary>
    public static void ShowOfferwall() => Log.Info("the offerwall is not offered in this edition");

    /// <summary>Notes that a reward video was asked for.</summary>
    public static void ShowMovie() => Log.Info("reward videos are not offered in this edition");
}
