using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Data;

/// <summary>An item's icon from the common package, with its element and its effect value on the blue number sheet.</summary>
public partial class StageItemData
{
    // Animations of the common package: item icons, element marks, the research-point medal.
    private const int ComSebItemIcon = 157;
    private const int ComSebElement = 170;
    private const int ComSebMedal = 176;

    // An effect value shown without a number.
    private const int ValueWithoutNumber = 9999;

    /// <summary>
    /// The icon at (x, y) at <paramref name="scale"/> per cent; a research-point pack draws its medal alone. With
    /// <paramref name="element"/>, the element mark of an item whose skill has an element; a fixed HP or MP amount or a
    /// bomb's damage as a number, a combo-gauge share as a percentage.
    /// </summary>
    public void Draw(GraphicsContext g, float x, float y, int scale, bool element)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData app = App;
        if (type_ == TYPE_RESEARCH_POINT)
        {
            app.DrawSebScale2(g, x + 8, y + 8, app.ComSeb(ComSebMedal), 0, scale, null, null);
            return;
        }
        app.DrawSebScale2(g, x, y, app.ComSeb(ComSebItemIcon), icon_, scale, null, null);
        if (element && skill_ != -1 && element_ != -1)
        {
            app.DrawSebScale2(g, x - 8, y - 8, app.ComSeb(ComSebElement), element_, scale, null, null);
        }
        int nx = (int)(x + 16), ny = (int)(y + 18);
        if ((CheckItemKouka(KOUKATYPE_HP_KOTEI) || CheckItemKouka(KOUKATYPE_MP_KOTEI) || CheckItemKouka(KOUKATYPE_BOMB))
            && value_ != ValueWithoutNumber)
        {
            app.DrawNumImage(g, AppData.RESNUM_SEB_BLUE, AppData.NUM_NO_SYMBOL, value_, AppData.NUM_NO_SYMBOL, nx, ny, 0, GraphicsContext.ANCHOR_CENTER);
        }
        if (CheckItemKouka(KOUKATYPE_COMBOGAUGE_KAIHUKU_PERCENT))
        {
            app.DrawNumImage(g, AppData.RESNUM_SEB_BLUE, AppData.NUM_NO_SYMBOL, value_, AppData.NUM_PERCENT, nx, ny, 0, GraphicsContext.ANCHOR_CENTER);
        }
    }
}
