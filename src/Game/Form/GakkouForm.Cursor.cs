using DuvizUrurary.App;
using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using Game.Battle;
using Game.Data;

namespace Game.Form;

// The school's cursor, kept in the game save and followed by the camera, and the room pick of a click.
public partial class GakkouForm
{
    /// <summary>The cursor's steps by how long the keys are held: straight, diagonal.</summary>
    public static (int Straight, int Diagonal) CursorStep(int pressCount) => pressCount switch
    {
        < 4 => (3, 4),
        <= 20 => (6, 8),
        _ => (12, 10),
    };

    /// <summary>The cursor's move for the held cursor keys: up wins over down and right over left.</summary>
    public static (int Dx, int Dy) CursorMove(int held, int pressCount)
    {
        (int b, int a) = CursorStep(pressCount);
        bool up = (held & Canvas.KEY_UP) != 0, down = (held & Canvas.KEY_DOWN) != 0;
        bool left = (held & Canvas.KEY_LEFT) != 0, right = (held & Canvas.KEY_RIGHT) != 0;
        int h = right ? 1 : left ? -1 : 0;
        int v = up ? -1 : down ? 1 : 0;
        return (h, v) switch
        {
            (0, 0) => (0, 0),
            (0, _) => (0, v * b),
            (_, 0) => (h * b, 0),
            _ => (h * a, v * (a / 2)),
        };
    }

    /// <summary>Puts the cursor (kept inside the school's area) and the camera centred on it.</summary>
    public void SetCursor(int x, int y) => screen_.SetSchoolCursor(x, y);

    /// <summary>Puts the cursor on the camera's centre.</summary>
    public void ResetCursor() => screen_.ResetSchoolCursor();

    public void SetCameraPosition(int x, int y) => screen_.SetCameraPosition(x, y);

    public bool MoveCursor() => MoveCursor(true);

    /// <summary>The step's cursor move by the held cursor keys (none with <paramref name="key"/> false).</summary>
    public bool MoveCursor(bool key)
    {
        int held = 0;
        if (key)
        {
            Canvas canvas = canvas_ ?? Canvas.GetInstance();
            foreach (int k in (int[])[Canvas.KEY_UP, Canvas.KEY_DOWN, Canvas.KEY_LEFT, Canvas.KEY_RIGHT])
            {
                if (canvas.CheckKeyState(k))
                {
                    held |= k;
                }
            }
        }
        return MoveCursorBy(held);
    }

    /// <summary>
    /// Moves the cursor for the held keys; without a move the hold count restarts and a running flick takes one
    /// step. True when the cursor moved or the flick stepped.
    /// </summary>
    public bool MoveCursorBy(int held)
    {
        AppData app = AppData.GetInstance();
        int x = app.GetInt(AppData.SAVEI_CURSOR_X), y = app.GetInt(AppData.SAVEI_CURSOR_Y);
        (int dx, int dy) = CursorMove(held, cursorPressCnt_);
        if (dx == 0 && dy == 0)
        {
            cursorPressCnt_ = 0;
            if (screen_.speedX_ != 0 || screen_.speedZ_ != 0)
            {
                screen_.StepFlick();
                return true;
            }
            return false;
        }
        cursorPressCnt_++;
        if (touchCursorRevision_)
        {
            ResetCursor();
            touchCursorRevision_ = false;
            x = app.GetInt(AppData.SAVEI_CURSOR_X);
            y = app.GetInt(AppData.SAVEI_CURSOR_Y);
        }
        SetCursor(x + dx, y + dy);
        screen_.speedX_ = screen_.speedZ_ = 0;
        return x != app.GetInt(AppData.SAVEI_CURSOR_X) || y != app.GetInt(AppData.SAVEI_CURSOR_Y);
    }

    /// <summary>
    /// The layout record of a slot of a floor (top-left and height), in the order the floor was built from the
    /// layout sheet; none when the layout has no such slot.
    /// </summary>
    public static int[]? SlotRecord(Seb? layout, int floor, int slot)
    {
        if (layout is null || slot < 0)
        {
            return null;
        }
        int n = 0;
        foreach (int[]? sprite in layout.GetSprites(floor))
        {
            if (sprite is null || sprite[Seb.SP_TEX_ID] == -1)
            {
                continue;
            }
            if (n++ == slot)
            {
                return sprite;
            }
        }
        return null;
    }

    /// <summary>
    /// The room pick at a screen point: enabled stairs walk a floor (never past the top or below the ground), any
    /// other slot but slot 0 is selected with its rectangle; a point outside every slot selects nothing.
    /// </summary>
    public void PickRoom(int screenX, int screenY)
    {
        select_ = 0;
        AppData app = AppData.GetInstance();
        if (ShownFloor() is not { } floor || screen_.scale_ == 0)
        {
            return;
        }
        int px = screen_.camX_ + screenX * 100 / screen_.scale_;
        int py = screen_.camY_ + (screenY - screen_.VIEW_Y) * 100 / screen_.scale_;
        Seb? layout = app.GetGakkouLayout();
        int floors = app.gakkou_?.floor_.Length ?? 1;
        for (int i = 1; i < floor.heya_.Length; i++)
        {
            GakkouFloor.Heya room = floor.heya_[i];
            if (room.data_ is not { } data || data.type_ == HeyaData.TYPE_NONE || SlotRecord(layout, page_, i) is not { } r)
            {
                continue;
            }
            int x = r[Seb.SP_TRANS_X], y = r[Seb.SP_TRANS_Y], h = r[Seb.SP_H];
            if (!ZorviMath.CheckHitPointRect(px, py, x, y, HeyaData.MASU_W, h))
            {
                continue;
            }
            if (data.type_ == HeyaData.TYPE_KUDARI_KAIDAN && room.enable_)
            {
                page_ = Math.Max(page_ - 1, 0);
            }
            else if (data.type_ == HeyaData.TYPE_NOBORI_KAIDAN && room.enable_)
            {
                page_ = Math.Min(page_ + 1, floors - 1);
            }
            else
            {
                (heyaLeft_, heyaTop_, heyaHeight_, heyaWidth_) = (x, y, h, HeyaData.MASU_W);
                select_ = i;
            }
            return;
        }
    }
}
