using DuvizUrurary.Graphics;

namespace Game.Form;

/// <summary>The home screen of a running game.</summary>
public class GameForm : MyFormBase
{
    public GameForm() : base(AppData.FORMID_GAME)
    {
    }

    /// <summary>The picture format of the screen's offscreen game picture; the picture itself comes with the home screen.</summary>
    public Image.Format renderTextureFormat_ = Image.Format.ARGB32;

    /// <summary>Sets the picture format the offscreen game picture is made in.</summary>
    public void SetRenderTextureFormat(Image.Format format) => renderTextureFormat_ = format;

    /// <summary>Makes the offscreen game picture again in the current format; the home screen holds none yet.</summary>
    public virtual void ResetOffscreen()
    {
    }
}
