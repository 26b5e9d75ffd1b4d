using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Form;

/// <summary>
/// One repaint of the stack: the touch areas are cleared, the paint opened, the surfaces drawn (the game surface
/// draws the stacked forms through <see cref="Draw(GraphicsContext)"/>), the paint closed and expired images
/// released; then the top form may be stepped again. During an asynchronous screen change the loading indicator is
/// drawn in place of the forms.
/// </summary>
public partial class FormManagerBase
{
    /// <summary>The caption of the default loading indicator.</summary>
    public const string LoadingCaption = "Loading";

    /// <summary>The font the forms start drawing with, saved before the first form draws.</summary>
    protected Font? fontBuf_;

    /// <summary>One repaint: nothing at all while the stack is empty.</summary>
    public virtual void OnDraw()
    {
        if (formStack_.Count == 0)
        {
            ResourceManager.CloseJarCache();
            return;
        }

        Canvas canvas = Canvas.GetInstance();
        SurfaceManagerBase? surfaces = canvas.GetSurfaceManager();
        if (asyncThread_ != null)
        {
            canvas.SetSoftLabel("", "", null, null);
        }

        PreDraw();
        if (Config.COUNT_ENABLE)
        {
            Config.drawImageCount_ = 0;
            Config.drawStringCount_ = 0;
            Config.drawShapeCount_ = 0;
            Config.drawImageArea_ = 0;
            Config.drawSourceImageArea_ = 0;
        }

        Config.checkCount_ = AdvanceCheckCount(Config.checkCount_);
        if (surfaces != null)
        {
            ClearTouchAreas(false);
        }

        if (!drawskip_)
        {
            Paint(canvas, surfaces);
        }

        FormBase? top = GetTopForm();
        if (top != null && top.formProcMode_ is not (MODE_INIT or MODE_FINISH))
        {
            top.formProcMode_ = MODE_PREUPDATE;
        }

        drawskip_ = false;
        Drawn();
        ResourceManager.CloseJarCache();
        if (IApplication.GetCurrentApp()?.IsTermination() == true)
        {
            StopAsyncThread();
            formStack_.Clear();
        }
    }

    /// <summary>The frame counter after <paramref name="count"/>: one more, wrapping to 0 at the largest int.</summary>
    internal static int AdvanceCheckCount(int count) => (int)((count + 1L) % int.MaxValue);

    private void Paint(Canvas canvas, SurfaceManagerBase? surfaces)
    {
        surfaces?.DoAdjustSurfaceLayout();
        GraphicsContext? g = canvas.BeginPaint();
        if (g == null)
        {
            return;
        }

        try
        {
            canvas.ResetJoystickButtonDraw();
            if (surfaceChanged_)
            {
                drawall_ = true;
                surfaceChanged_ = false;
            }

            if (Config.APPLI_TYPE == Config.APPLITYPE_STEAM)
            {
                Duvizuru.DrawSebRect(g, Duvizuru.STEAM_BG, 0, 0, 0, UnitsOf(g, g.GetWidth()), UnitsOf(g, g.GetHeight()));
            }

            Joystick.UpdateOnceButtons();
            if (surfaces != null)
            {
                surfaces.BeginTouchRegist(g);
                surfaces.Draw(g);
            }

            if (printForm_ != null)
            {
                DrawPrintForm(g);
            }

            if (surfaces != null)
            {
                surfaces.EndTouchRegist(g);
                surfaces.DrawComponents(g);
            }

            InterstitialAd.DrawLoading(g);
            canvas.DrawJoystickButtons(g);
            canvas.DrawTouchEffect(g);
        }
        finally
        {
            canvas.EndPaint();

            // Record archives opened for this frame's images are let go with the frame.
            ResourceManager.CloseJarCache();
        }

        Image.UnuseExpirationImages();
    }

    private static float UnitsOf(GraphicsContext g, int pixels) => pixels * 100f / g.GetScale();

    /// <summary>
    /// Draws the stacked forms (or, during an asynchronous change, the loading indicator) and then the floating
    /// components. An exception ends this frame's form drawing; it is logged with <see cref="Config.PRINT"/>.
    /// </summary>
    public void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        SurfaceBase? surface = SurfaceManagerBase.CurrentSurface;
        try
        {
            if (asyncThread_ != null)
            {
                DrawAsyncIndicator(g, surface);
                return;
            }

            DrawForms(g, surface);
            bool waiting = wait_ > 0;
            bool saved = surface?.registTouch ?? false;
            if (waiting && surface != null)
            {
                surface.registTouch = false;
            }

            try
            {
                DrawFloatingComponents(g);
            }
            finally
            {
                if (waiting && surface != null)
                {
                    surface.registTouch = saved;
                }
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("form drawing", e);
            }
        }
        finally
        {
            drawall_ = false;
        }
    }

    private void DrawForms(GraphicsContext g, SurfaceBase? surface)
    {
        int end = formStack_.Count - 1;
        if (end < 0)
        {
            return;
        }

        int first = 0;
        if (Config.FRAMEWORK)
        {
            drawall_ = false;
            for (int i = end; i >= 0; i--)
            {
                FormBase f = formStack_[i];
                if (f.IsFilledScreen && f.formProcMode_ is not (MODE_INIT or MODE_FINISH) && !f.IsShowLowerForm)
                {
                    first = i;
                    break;
                }
            }

            if (wait_ > 0 && waitForm_ != null)
            {
                int w = formStack_.IndexOf(waitForm_);
                if (w >= first && w <= end)
                {
                    end = w;
                }
            }
        }

        // Copied into the kept font: a frame makes no new one.
        fontBuf_ = g.GetFont(fontBuf_);
        bool waiting = wait_ > 0;
        for (int i = first; i <= end; i++)
        {
            FormBase form = formStack_[i];
            if (!IsDrawn(i, end))
            {
                continue;
            }

            bool allowed = !waiting && (i == end || surface == null || surface.CanForceRegistTouch(form));
            bool saved = surface?.registTouch ?? false;
            if (!allowed && surface != null)
            {
                surface.registTouch = false;
            }

            currentForm_ = form;
            try
            {
                DrawForm(g, form);
            }
            finally
            {
                currentForm_ = null;
                if (!allowed && surface != null)
                {
                    surface.registTouch = saved;
                }
            }
        }
    }

    private bool IsDrawn(int index, int end)
    {
        if (drawall_ || index == end)
        {
            return true;
        }

        FormBase form = formStack_[index];
        if (Config.FRAMEWORK ? form.IsFilledScreen : form.CheckMainWindow())
        {
            return true;
        }

        for (int i = index + 1; i <= end; i++)
        {
            if (!formStack_[i].IsShowLowerForm)
            {
                return false;
            }
        }

        return true;
    }

    private void DrawForm(GraphicsContext g, FormBase form)
    {
        if (form.formProcMode_ is MODE_INIT or MODE_FINISH)
        {
            return;
        }

        bool gl = SurfaceManagerBase.IsAutoGLRender();
        if (gl)
        {
            g.BeginGLRender(true);
        }

        try
        {
            if (fontBuf_ != null)
            {
                g.SetFont(fontBuf_);
            }

            DoMethod(form, CallMethodType.Draw, g);
        }
        finally
        {
            if (gl)
            {
                g.EndGLRender(false);
            }
        }
    }

    private void DrawFloatingComponents(GraphicsContext g)
    {
        for (int i = 0; i < formStack_.Count; i++)
        {
            List<UIComponent> components = formStack_[i].Components;
            for (int j = 0; j < components.Count; j++)
            {
                UIComponent c = components[j];
                if (c.DisplayMode == UIComponent.DisplayModes.Float)
                {
                    c.Draw(g);
                }
            }
        }
    }

    private void DrawAsyncIndicator(GraphicsContext g, SurfaceBase? surface)
    {
        long now = JSystem.CurrentTimeMillis();
        long delta;
        if (asyncBeginTime_ == 0)
        {
            asyncBeginTime_ = now;
            delta = 0;
        }
        else
        {
            delta = now - asyncBeginTime_;
        }

        if (asyncMethod_ != null)
        {
            asyncMethod_(g, delta);
            return;
        }

        int gw = GameWidth(g, surface);
        int gh = GameHeight(g, surface);
        g.FillRect(0, 0, gw, gh, GraphicsContext.BLACK);
        DrawSpinner(g, LoadingCaption, delta, gw, gh);
    }

    /// <summary>
    /// A loading screen on demand: the backdrop in <paramref name="screenColor"/> (opaque at 255, blended below,
    /// none at 0), then the spinner and <paramref name="text"/> at the bottom right of the game area.
    /// </summary>
    public void DrawLoading(GraphicsContext g, int screenAlpha, int screenColor, string? text)
    {
        ArgumentNullException.ThrowIfNull(g);
        long elapsed = JSystem.CurrentTimeMillis() - asyncBeginTime_;
        if (asyncMethod_ != null)
        {
            asyncMethod_(g, elapsed);
            return;
        }

        SurfaceBase? surface = SurfaceManagerBase.CurrentSurface;
        g.PushOrigin(0, 0, false);
        try
        {
            int gw = GameWidth(g, surface);
            int gh = GameHeight(g, surface);
            g.SetColor(screenColor);
            if (screenAlpha >= 255)
            {
                g.FillRect(0, 0, gw, gh);
            }
            else if (screenAlpha >= 1)
            {
                g.PushRenderMode(GraphicsContext.OP_ADD, screenAlpha, 255 - screenAlpha);
                try
                {
                    g.FillRect(0, 0, gw, gh);
                }
                finally
                {
                    g.PopRenderMode();
                }
            }

            DrawSpinner(g, text ?? "", elapsed, gw, gh);
        }
        finally
        {
            g.PopOrigin();
        }
    }

    /// <summary>The spinner's turn after <paramref name="elapsed"/> ms: 30 degrees more every whole 100 ms.</summary>
    public static float LoadingAngle(long elapsed) => elapsed / 100 * 30;

    private void DrawSpinner(GraphicsContext g, string text, long elapsed, int gw, int gh)
    {
        g.PushFont(8);
        try
        {
            int w = g.StringWidth(text);
            float angle = LoadingAngle(elapsed);
            g.PushMatrix(Matrix.ScaleTemporary(0.13f, 0.13f, 0, 0));
            g.PushMatrix(Matrix.RotateTemporary(angle, 0, 0));
            try
            {
                Duvizuru.DrawSeb(g, Duvizuru.CONNECTING_ANIM, 0, gw - (w / 2) - 4, gh - 20);
            }
            finally
            {
                g.PopMatrix();
                g.PopMatrix();
            }

            g.SetColor(255, 255, 255);
            // Bottom-anchored at gh − 4: the line's top lies one font size higher.
            g.DrawString(text, gw - w - 4, gh - 4 - g.GetFontSize());
        }
        finally
        {
            g.PopFont();
        }
    }

    private static int GameWidth(GraphicsContext g, SurfaceBase? surface) =>
        surface?.GetGameWidth() ?? (int)UnitsOf(g, g.GetWidth());

    private static int GameHeight(GraphicsContext g, SurfaceBase? surface) =>
        surface?.GetGameHeight() ?? (int)UnitsOf(g, g.GetHeight());

    /// <summary>Replaces the print form: the old one is finished, the new one initialised; their answers are ignored.</summary>
    public void SetPrintForm(FormBase? form)
    {
        if (printForm_ != null)
        {
            DoMethod(printForm_, CallMethodType.Finish, null);
        }

        printForm_ = form;
        if (form != null)
        {
            DoMethod(form, CallMethodType.Init, null);
        }
    }

    public FormBase? GetPrintForm() => printForm_;

    /// <summary>Draws the print form at origin (0, 0) with the clip cleared; what it raises is swallowed.</summary>
    public void DrawPrintForm(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (printForm_ == null)
        {
            return;
        }

        try
        {
            g.SetOrigin(0, 0);
            g.ClearClip();
            DoMethod(printForm_, CallMethodType.Draw, g);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            // The print form is a developer overlay: its failure must not end the frame.
            _ = e;
        }
    }
}
