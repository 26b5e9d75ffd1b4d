using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Form;

namespace Game.View;

/// <summary>
/// The camera, zoom and picture machinery shared by the screens that show a game area: the home, the stage battle,
/// the team battle and the school. One object per screen holds the view rectangle, the camera and zoom, the picture
/// format and the drag camera with its flick; <see cref="Kind"/> picks what differs between the screens.
/// </summary>
public sealed class ScreenView
{
    /// <summary>The four screens that show a game area.</summary>
    public enum Kind
    {
        Home,
        Stage,
        Dantaisen,
        Gakkou,
    }

    /// <summary>How far the zoom may run past its maximum while pinching.</summary>
    public const int PINCH_SACLE_PADDING = 40;

    /// <summary>The camera cache key's "no valid key".</summary>
    public const int NO_CAMERA_KEY = 0x7fffffff;

    /// <summary>The school building's view rectangle, which the school camera keeps inside.</summary>
    public const int GAKKOU_VIEW_X = -45;
    public const int GAKKOU_VIEW_Y = -32;
    public const int GAKKOU_VIEW_W = 150;
    public const int GAKKOU_VIEW_H = 436;

    /// <summary>Drag moves kept for the flick.</summary>
    public const int CAMERA_POINTS = 5;

    /// <summary>Whether the platform renders into a texture of the format; the desktop renders every one.</summary>
    public static Func<Image.Format, bool> FormatSupported = _ => true;

    public Kind kind_;

    public int VIEW_X;
    public int VIEW_Y;
    public int VIEW_W = 240;
    public int VIEW_H = 320;

    public int camX_;
    public int camY_;
    public int qCamX_ = NO_CAMERA_KEY;
    public int qCamY_ = NO_CAMERA_KEY;
    public int scale_ = 100;
    public int pinchScaleValue_ = 120;
    public int scaleMin_ = 50;
    public int scaleMax_ = 200;
    public readonly int[] getScaleRange_tmp = new int[2];
    public bool resetOffscreen_;
    public Image.Format offscreenImageFormat_ = Image.Format.ARGB32;

    // ---- drag camera ----

    /// <summary>The latest drag moves [dx, dy] in game units, newest first.</summary>
    public readonly List<int[]> touchCameraPoint_ = new(CAMERA_POINTS);
    public float speedX_;
    public float speedZ_;
    public float decimalX_;
    public float decimalZ_;
    public bool touchDragCamera_;
    public bool buildLock_;
    public int buildDownX_;
    public int buildDownY_;

    /// <summary>Touches on the screen at once; a drag with more than one is not a camera drag.</summary>
    public Func<int> TouchCount = () => 1;

    /// <summary>The game view's size in logical units.</summary>
    public Func<int> ViewWidth = () => GameView.GetInstance().GetGameWidth();
    public Func<int> ViewHeight = () => GameView.GetInstance().GetGameHeight();

    /// <summary>The stage map's horizontal view (left and width) and top, for the stage screen's camera.</summary>
    public Func<(int Left, int Width, int Top)> StageView = () => (0, 240, 0);

    /// <summary>The school's cursor, put at the camera's centre after every camera move.</summary>
    public Action<int, int>? CursorMoved;

    public ScreenView(Kind kind) => kind_ = kind;

    /// <summary>Sets the view rectangle of a screen's set-up.</summary>
    public void InitView(int topBarHeight)
    {
        int w = ViewWidth(), h = ViewHeight();
        scale_ = 100;
        pinchScaleValue_ = 120;
        qCamX_ = qCamY_ = NO_CAMERA_KEY;
        VIEW_X = 0;
        switch (kind_)
        {
            case Kind.Home:
                RefreshView(topBarHeight);
                break;
            case Kind.Stage or Kind.Dantaisen:
                VIEW_Y = (h - 298) / 2;
                VIEW_W = w;
                VIEW_H = 260;
                break;
            case Kind.Gakkou:
                VIEW_Y = topBarHeight;
                VIEW_W = w;
                VIEW_H = h - VIEW_Y;
                break;
        }
    }

    /// <summary>The refresh of every step: the home follows the top bar, the team battle and the school the view size.</summary>
    public void RefreshView(int topBarHeight)
    {
        int w = ViewWidth(), h = ViewHeight();
        switch (kind_)
        {
            case Kind.Home:
                VIEW_Y = topBarHeight;
                VIEW_W = w - VIEW_X;
                VIEW_H = h - VIEW_Y;
                break;
            case Kind.Dantaisen or Kind.Gakkou:
                VIEW_W = w - VIEW_X;
                VIEW_H = h - VIEW_Y;
                break;
        }
    }

    /// <summary>(game view width − VIEW_X) × 100 / zoom; 0 with a zoom of 0.</summary>
    public int GetGameWidth() => scale_ == 0 ? 0 : (ViewWidth() - VIEW_X) * 100 / scale_;

    /// <summary>(game view height − VIEW_Y) × 100 / zoom; 0 with a zoom of 0.</summary>
    public int GetGameHeight() => scale_ == 0 ? 0 : (ViewHeight() - VIEW_Y) * 100 / scale_;

    /// <summary>The screen position of the game-space origin.</summary>
    public int GetViewOffsetX() => VIEW_X - camX_;

    public int GetViewOffsetY() => VIEW_Y - camY_;

    /// <summary>[minimum, maximum] of the zoom, in the reused array.</summary>
    public int[] GetScaleRange()
    {
        switch (kind_)
        {
            case Kind.Home or Kind.Stage:
                getScaleRange_tmp[0] = ViewWidth() <= 240 ? 60 : 75;
                getScaleRange_tmp[1] = 200;
                break;
            case Kind.Dantaisen:
                getScaleRange_tmp[0] = scaleMin_;
                getScaleRange_tmp[1] = scaleMax_;
                break;
            default:
                getScaleRange_tmp[0] = 50;
                getScaleRange_tmp[1] = 200;
                break;
        }
        return getScaleRange_tmp;
    }

    public int GetScaleMin() => GetScaleRange()[0];

    public int GetScaleMax() => GetScaleRange()[1];

    /// <summary>Zooms within the range, keeping the view's centre where it is.</summary>
    public void SetScale(int scale)
    {
        int[] range = GetScaleRange();
        scale = AppData.Clamp(scale, range[0], range[1]);
        if (scale == scale_)
        {
            return;
        }
        int oldW = GetGameWidth(), oldH = GetGameHeight();
        scale_ = scale;
        SetCameraPosition(camX_ - (GetGameWidth() - oldW) / 2, camY_ - (GetGameHeight() - oldH) / 2);
        if (kind_ is Kind.Home or Kind.Stage)
        {
            qCamX_ = qCamY_ = NO_CAMERA_KEY;
        }
        else
        {
            resetOffscreen_ = true;
        }
    }

    /// <summary>Moves the camera, kept inside the screen's area.</summary>
    public void SetCameraPosition(int x, int y)
    {
        switch (kind_)
        {
            case Kind.Home:
                camX_ = AppData.Clamp(x, 0, ViewWidth() - GetGameWidth());
                camY_ = AppData.Clamp(camY_, 0, ViewHeight() - GetGameHeight());
                break;
            case Kind.Stage:
                (int left, int width, int top) = StageView();
                camX_ = AppData.Clamp(x, left, left + width - GetGameWidth());
                camY_ = top;
                break;
            default:
                camX_ = AppData.Clamp(x, GAKKOU_VIEW_X, GAKKOU_VIEW_X + GAKKOU_VIEW_W - GetGameWidth());
                camY_ = Math.Min(Math.Max(y, GAKKOU_VIEW_Y), GAKKOU_VIEW_Y + GAKKOU_VIEW_H - GetGameHeight());
                if (kind_ == Kind.Gakkou)
                {
                    CursorMoved?.Invoke(camX_ + GetGameWidth() / 2, camY_ + GetGameHeight() / 2);
                }
                break;
        }
    }

    /// <summary>Asks for the picture to be made again: the camera key goes, or the static layer is redrawn.</summary>
    public void ResetOffscreen()
    {
        if (kind_ is Kind.Home or Kind.Stage)
        {
            qCamX_ = qCamY_ = NO_CAMERA_KEY;
        }
        else
        {
            resetOffscreen_ = true;
        }
    }

    public void InitOffscreen() => ResetOffscreen();

    /// <summary>
    /// Picks the picture format: ARGB4444 and RGB565 as asked, anything else ARGB32; one the platform cannot render
    /// into falls back to ARGB32 with a log line naming it.
    /// </summary>
    public void SetRenderTextureFormat(Image.Format format)
    {
        Image.Format engine = format is Image.Format.ARGB4444 or Image.Format.RGB565 ? format : Image.Format.ARGB32;
        if (FormatSupported(engine))
        {
            offscreenImageFormat_ = format;
        }
        else
        {
            offscreenImageFormat_ = Image.Format.ARGB32;
            Log.Info(UnsupportedText(format));
        }
    }

    /// <summary>The log line of a picture format the platform cannot render into.</summary>
    public static string UnsupportedText(Image.Format format) => "RenderTextureFormat " + format + " is unsupported.";

    /// <summary>The picture's size, format and filter.</summary>
    public void GameScreenLayout(out int width, out int height, out Image.Format format, out Image.Filter filterMode)
    {
        int w = ViewWidth(), h = ViewHeight();
        if (kind_ == Kind.Gakkou)
        {
            width = w * 100 / 60 + 1;
            height = h * 100 / 60 + 1;
            format = Image.Format.ARGB32;
        }
        else
        {
            width = w;
            height = h;
            format = offscreenImageFormat_;
        }
        filterMode = Image.Filter.Point;
    }

    /// <summary>
    /// Whether the forms above <paramref name="self"/> hide it: any of them that is not a sub-form, or a sub-form of
    /// a page-style kind.
    /// </summary>
    public static bool IsCovered(FormBase self, FormManagerBase stack)
    {
        ArgumentNullException.ThrowIfNull(stack);
        for (int i = stack.Count - 1; i >= 0; i--)
        {
            FormBase form = stack[i];
            if (ReferenceEquals(form, self))
            {
                return false;
            }
            if (form is not SubForm sub || SubForm.IsCovering(sub.type_))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The zoom check of a screen's drawing: a zoom up to the padding past the maximum stays, one beyond snaps back
    /// to the maximum. The stage has none.
    /// </summary>
    public void ClampScaleForDraw()
    {
        if (kind_ == Kind.Stage)
        {
            return;
        }
        int[] range = GetScaleRange();
        int clamped = AppData.Clamp(scale_, range[0], range[1] + PINCH_SACLE_PADDING);
        if (clamped != scale_)
        {
            SetScale(clamped);
        }
    }

    /// <summary>Puts the school cursor (game save ints 1 and 2), kept 6 units inside the school's view, and centres the camera on it.</summary>
    public void SetSchoolCursor(int x, int y)
    {
        AppData app = AppData.GetInstance();
        int cx = AppData.Clamp(x, GAKKOU_VIEW_X, GAKKOU_VIEW_X + GAKKOU_VIEW_W - 6);
        int cy = AppData.Clamp(y, GAKKOU_VIEW_Y, GAKKOU_VIEW_Y + GAKKOU_VIEW_H - 6);
        app.SetInt(AppData.SAVEI_CURSOR_X, cx);
        app.SetInt(AppData.SAVEI_CURSOR_Y, cy);
        int w = GetGameWidth(), h = GetGameHeight();
        camX_ = AppData.Clamp(cx - w / 2, GAKKOU_VIEW_X, GAKKOU_VIEW_X + GAKKOU_VIEW_W - w);
        camY_ = Math.Min(Math.Max(cy - h / 2, GAKKOU_VIEW_Y), GAKKOU_VIEW_Y + GAKKOU_VIEW_H - h);
    }

    /// <summary>Puts the school cursor at the camera's centre.</summary>
    public void ResetSchoolCursor()
    {
        AppData app = AppData.GetInstance();
        app.SetInt(AppData.SAVEI_CURSOR_X, camX_ + GetGameWidth() / 2);
        app.SetInt(AppData.SAVEI_CURSOR_Y, camY_ + GetGameHeight() / 2);
    }

    // ---- drag camera ----

    /// <summary>
    /// The camera area's touch handler: drags move the camera (the school and the team battle), a release starts
    /// the flick, a pinch zooms the team battle. The home and stage screens do nothing here.
    /// </summary>
    public void OnTouchCamera(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (kind_ is Kind.Home or Kind.Stage || scale_ == 0)
        {
            return;
        }
        int dx = e.dx * 100 / scale_, dy = e.dy * 100 / scale_;
        switch (e.type)
        {
            case TouchEvent.TYPE_DOWN:
                touchCameraPoint_.Clear();
                speedX_ = speedZ_ = 0;
                touchDragCamera_ = true;
                buildLock_ = true;
                buildDownX_ = e.x;
                buildDownY_ = e.y;
                break;
            case TouchEvent.TYPE_GRID_DRAG:
                if (TouchCount() > 1 || (buildLock_ && Math.Abs(buildDownX_ - e.x) <= 3 && Math.Abs(buildDownY_ - e.y) <= 3))
                {
                    break;
                }
                buildLock_ = false;
                if (touchDragCamera_)
                {
                    SetCameraPosition(camX_ - dx, camY_ - dy);
                }
                int[] move;
                if (touchCameraPoint_.Count >= CAMERA_POINTS)
                {
                    move = touchCameraPoint_[^1];
                    touchCameraPoint_.RemoveAt(touchCameraPoint_.Count - 1);
                }
                else
                {
                    move = new int[2];
                }
                move[0] = dx;
                move[1] = dy;
                touchCameraPoint_.Insert(0, move);
                break;
            case TouchEvent.TYPE_UP:
                if (touchCameraPoint_.Count > 0 && touchDragCamera_)
                {
                    int[] newest = touchCameraPoint_[0];
                    int ddx = dx - newest[0], ddy = dy - newest[1];
                    if (ddx * ddx + ddy * ddy <= 9)
                    {
                        speedX_ = speedZ_ = 0;
                    }
                    else
                    {
                        speedX_ = ddx;
                        speedZ_ = ddy;
                    }
                    decimalX_ = decimalZ_ = 0;
                }
                touchDragCamera_ = false;
                break;
            case TouchEvent.TYPE_PINCH when kind_ == Kind.Dantaisen:
                pinchScaleValue_ = AppData.Clamp(pinchScaleValue_ + e.pinch, scaleMin_, scaleMax_ + PINCH_SACLE_PADDING);
                SetScale(pinchScaleValue_ <= 100 ? pinchScaleValue_ : Math.Max(pinchScaleValue_ - PINCH_SACLE_PADDING, 100));
                touchDragCamera_ = false;
                break;
        }
    }

    /// <summary>One step of the flick: the camera moves by the whole part of the carried speed, which then slows.</summary>
    public void StepFlick()
    {
        if (speedX_ == 0 && speedZ_ == 0)
        {
            return;
        }
        double length = Math.Sqrt(speedX_ * (double)speedX_ + speedZ_ * (double)speedZ_);
        decimalX_ += speedX_;
        decimalZ_ += speedZ_;
        float div = length <= 3 ? 100f : 1.2f;
        speedX_ /= div;
        speedZ_ /= div;
        if (Math.Abs(speedX_) < 0.5f)
        {
            speedX_ = 0;
        }
        if (Math.Abs(speedZ_) < 0.5f)
        {
            speedZ_ = 0;
        }
        int wx = (int)decimalX_, wz = (int)decimalZ_;
        decimalX_ -= wx;
        decimalZ_ -= wz;
        SetCameraPosition(camX_ + wx, camY_ + wz);
    }
}
