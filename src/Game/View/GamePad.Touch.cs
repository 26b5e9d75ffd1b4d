using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Form;

namespace Game.View;

/// <summary>
/// The pad's buttons turned into keys: soft keys, select and the developer key click, arrows and the held developer
/// keys go down and come up with the touch, and the developer buttons toggle the pad's displays. A clicked button
/// flashes its pressed picture.
/// </summary>
public partial class GamePad
{
    /// <summary>How long the web button is held on the title screen before the support screen opens (ms).</summary>
    private const long WebHoldMillis = 5000;

    /// <summary>How long the pad-on or pad-off button is held before the developer buttons hide (ms).</summary>
    private const long PadHoldMillis = 1000;

    protected override void OnTouchEvent(TouchEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        if (evt.component is not { } c || (uint)c.id >= (uint)COMPONENTS.Length)
        {
            return;
        }
        int id = c.id, v = c.value, type = evt.type;
        if (!Handle(id, v, type) || type != TouchEvent.TYPE_CLICK)
        {
            return;
        }
        int texOn = COMPONENTS[id][C_TEX_ON];
        if (c.paintX == TouchComponent.PAINT_UNSET || texOn == -1 || id is ID_PAD_ON or ID_PAD_OFF)
        {
            return;
        }
        int[] t = TEXTURES[texOn];
        effMan_.AddEffect(this, TouchEffect.ID_BUTTON, c.paintX + t[T_X], c.paintY + t[T_Y], c, ButtonEffectArg(texOn));
    }

    /// <summary>The button's handling of one event type; false when the button does nothing with that type.</summary>
    private bool Handle(int id, int v, int type)
    {
        FormManagerBase? forms = FormManagerBase.GetInstance();
        switch (id)
        {
            case ID_WEB:
                return OnWeb(v, type, forms);
            case ID_UP:
            case ID_DOWN:
            case ID_LEFT:
            case ID_RIGHT:
                switch (type)
                {
                    case TouchEvent.TYPE_DOWN:
                        canvas_.KeyDown(v, true);
                        return true;
                    case TouchEvent.TYPE_LOST:
                    case TouchEvent.TYPE_CANCEL:
                        canvas_.KeyUp(v);
                        return true;
                }
                return false;
            case ID_SKIP:
            case ID_DIALOG:
            case ID_SLOW:
                switch (type)
                {
                    case TouchEvent.TYPE_DOWN:
                        canvas_.KeyDown(v, true);
                        return true;
                    case TouchEvent.TYPE_ON:
                        // Held: pressed again whenever something else let the key go.
                        if (!canvas_.CheckKeyState(v) && CheckFirstTouch(id))
                        {
                            canvas_.KeyDown(v, true);
                        }
                        return true;
                    case TouchEvent.TYPE_LOST:
                    case TouchEvent.TYPE_CANCEL:
                        canvas_.KeyUp(v);
                        return true;
                }
                return false;
            case ID_HITTEST:
                return OnClick(type, () => visibleTouchRange_ = !visibleTouchRange_);
            case ID_OPTION:
                return OnClick(type, () => optionPage_ = (optionPage_ + 1) % optionPageMax_);
            case ID_LAYOUT:
                return OnClick(type, () => SetLayoutMode((layoutMode_ + 1) % 2));
            case ID_PAUSE:
                if (type != TouchEvent.TYPE_DOWN)
                {
                    return false;
                }
                if (forms != null)
                {
                    forms.SetPause(!forms.IsPause());
                }
                effMan_.Clear();
                return true;
            case ID_CAPTCHA:
                return OnClick(type, () => forms?.Capture(SurfaceManager.view_ ?? GameView.GetInstance(), null, null, false, true));
            case ID_HIDE:
                return OnClick(type, () => hide_ = !hide_);
            case ID_PAD_ON:
            case ID_PAD_OFF:
                return OnPadSwitch(id, type);
            default:
                return OnClick(type, () => canvas_.KeyClick(v));
        }
    }

    private static bool OnClick(int type, Action action)
    {
        if (type != TouchEvent.TYPE_CLICK)
        {
            return false;
        }
        action();
        return true;
    }

    /// <summary>The web button clicks the first soft key; held for five seconds on the title screen it opens the support screen.</summary>
    private bool OnWeb(int v, int type, FormManagerBase? forms)
    {
        switch (type)
        {
            case TouchEvent.TYPE_CLICK:
                canvas_.KeyClick(v);
                return true;
            case TouchEvent.TYPE_DOWN:
                webTouchBegin_ = JSystem.CurrentTimeMillis();
                return true;
            case TouchEvent.TYPE_LOST:
            case TouchEvent.TYPE_CANCEL:
                webTouchBegin_ = 0;
                return true;
            case TouchEvent.TYPE_ON:
                if (webTouchBegin_ > 0 && CheckFirstTouch(ID_WEB) && forms?.GetTopForm()?.GetId() == AppData.FORMID_TITLE
                    && JSystem.CurrentTimeMillis() - webTouchBegin_ > WebHoldMillis)
                {
                    webTouchBegin_ = 0;
                    forms.Push(new SpForm(null));
                }
                return true;
        }
        return false;
    }

    /// <summary>
    /// The pad-on and pad-off buttons set the pad's mode and keep it in the system save (a failing write is logged
    /// and the mode kept); in developer builds a long press hides the developer buttons instead.
    /// </summary>
    private bool OnPadSwitch(int id, int type)
    {
        if (Config.DEBUG && !Config.PTW)
        {
            switch (type)
            {
                case TouchEvent.TYPE_DOWN:
                    padTouchBegin_ = JSystem.CurrentTimeMillis();
                    return true;
                case TouchEvent.TYPE_LOST:
                    padTouchBegin_ = 0;
                    return true;
                case TouchEvent.TYPE_ON:
                    if (padTouchBegin_ > 0 && CheckFirstTouch(id) && JSystem.CurrentTimeMillis() - padTouchBegin_ > PadHoldMillis)
                    {
                        hideDebugButton_ = !hideDebugButton_;
                        padTouchBegin_ = 0;
                        ClearTouchComponent();
                    }
                    return true;
            }
        }
        if (type != TouchEvent.TYPE_CLICK)
        {
            return false;
        }
        mode_ = id == ID_PAD_ON ? MODE_FULL : MODE_PLAIN;
        if (AppData.Current is { } data)
        {
            try
            {
                data.SetSysInt(AppData.SYSSAVEI_PADMODE, mode_);
                data.SaveSystem();
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info("the pad mode is not saved", e);
            }
        }
        return true;
    }
}
