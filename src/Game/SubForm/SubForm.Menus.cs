namespace Game.Form;

// The home menus' own panels (the shop menu's video button, the others menu's friend-ID panel), the menus' shared
// step, and the developer's time screen (kind 72) that shifts the game clock by whole hours.
public partial class SubForm
{
    /// <summary>Milliseconds in an hour: the unit of the time screen's offset.</summary>
    public const long HOUR_MILLIS = 3_600_000L;

    /// <summary>
    /// The time screen's set-up: the time elements of the play time so far (the clock without the offset less the
    /// game's creation) and the offset in whole hours.
    /// </summary>
    private void InitTimeAdvance(AppData app)
    {
        list1_ = (int[])app.GetTimeElements(app.GetTimeMillis(false) - app.GetLong(AppData.SAVEL_CREATE_TIME)).Clone();
        value1_ = (int)(app.GetLong(AppData.SAVEL_OFFSETTIME) / HOUR_MILLIS);
    }
}
