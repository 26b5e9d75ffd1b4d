using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.View;

namespace Game.Form;

/// <summary>
/// The player's settings as touch values: picture quality, game speed, music and effect volume, money unit and
/// screen orientation, each kind in the upper 16 bits of the touch value.
/// </summary>
public partial class MyFormBase
{
    /// <summary>The volume of one step of a 0 to 5 level.</summary>
    public const int VOLUME_STEP = 51;

    /// <summary>The kind of a touch value: its upper 16 bits.</summary>
    public static int Kind(int type) => type & unchecked((int)0xFFFF0000);

    /// <summary>The stored value of a setting kind; 0 for any other kind (an argument error with the developer log on).</summary>
    /// <exception cref="ArgumentException">The kind is not a setting and the developer log is on.</exception>
    public int GetSettingValue(int type)
    {
        int kind = Kind(type);
        AppData? app = AppData.Current;
        switch (kind)
        {
            case GameView.VALUE_KEY:
                return 0;
            case GameView.VALUE_QUALITY:
                return app?.GetInt(AppData.SAVEI_QUALITY) ?? 0;
            case GameView.VALUE_GAMESPEED:
                return app?.GetInt(AppData.SAVEI_GAME_SPEED) ?? 0;
            case GameView.VALUE_BGM_VOLUME:
                return app?.GetSysInt(AppData.SYSSAVEI_BGM_LEVEL) ?? 0;
            case GameView.VALUE_SE_VOLUME:
                return app?.GetSysInt(AppData.SYSSAVEI_SE_LEVEL) ?? 0;
            case GameView.VALUE_CURRENCY:
                return app?.GetSysInt(AppData.SYSSAVEI_CURRENCY) ?? 0;
            case GameView.VALUE_ORIENTATION:
                return app?.GetSysInt(AppData.SYSSAVEI_SCREEN_ORIENTATION) ?? 0;
            default:
                if (Config.PRINT)
                {
                    throw new ArgumentException("getTouchValue() : not found value type (" + kind.ToString(CultureInfo.InvariantCulture) + ")", nameof(type));
                }
                return 0;
        }
    }

    /// <summary>
    /// Stores and applies a setting: a key kind clicks its key; quality changes the offscreen pictures' format and
    /// redraws; a new volume level sets and mutes its sound type (an effect level plays a sample); the money unit
    /// redraws; the orientation frees or locks the screen's rotation. Any other kind does nothing (an argument error
    /// with the developer log on).
    /// </summary>
    /// <exception cref="ArgumentException">The kind is not a setting and the developer log is on.</exception>
    public void SetSettingValue(int type, int value)
    {
        int kind = Kind(type);
        AppData? app = AppData.Current;
        FormManager forms = FormManager.GetInstance();
        switch (kind)
        {
            case GameView.VALUE_KEY:
                Canvas.GetInstance().KeyClick(1 << (value & 31));
                break;
            case GameView.VALUE_QUALITY:
                app?.SetInt(AppData.SAVEI_QUALITY, value);
                app?.ChangeResolution();
                app?.frmGame_?.SetRenderTextureFormat(value != 0 ? Image.Format.ARGB32 : Image.Format.RGB565);
                app?.frmGame_?.ResetOffscreen();
                app?.frmStage_?.ResetOffscreen();
                app?.frmDantaisen_?.ResetOffscreen();
                forms.DrawAllForms();
                break;
            case GameView.VALUE_GAMESPEED:
                app?.SetInt(AppData.SAVEI_GAME_SPEED, value);
                break;
            case GameView.VALUE_BGM_VOLUME:
                SetVolumeLevel(app, AppData.SYSSAVEI_BGM_LEVEL, SoundBase.TYPE_BGM, value);
                break;
            case GameView.VALUE_SE_VOLUME:
                if (SetVolumeLevel(app, AppData.SYSSAVEI_SE_LEVEL, SoundBase.TYPE_SE, value))
                {
                    app?.PlaySe(AppData.RESSOUND_SND_NYUUKIN);
                }
                break;
            case GameView.VALUE_CURRENCY:
                app?.SetSysInt(AppData.SYSSAVEI_CURRENCY, value);
                forms.DrawAllForms();
                break;
            case GameView.VALUE_ORIENTATION:
                app?.SetSysInt(AppData.SYSSAVEI_SCREEN_ORIENTATION, value);
                if (IApplication.GetCurrentApp() is { } application)
                {
                    application.SetOrientation(value == -1 ? -1 : application.GetOrientation());
                }
                app?.frmStage_?.ResetOffscreen();
                forms.DrawAllForms();
                Canvas.GetInstance().GetSurfaceManager()?.CheckScreenRotation(true);
                break;
            default:
                if (Config.PRINT)
                {
                    throw new ArgumentException("setTouchValue() : not found value type (" + kind.ToString(CultureInfo.InvariantCulture) + ")", nameof(type));
                }
                break;
        }
    }

    /// <summary>A new level of a sound type: stored, the type's volume set and muted at 0; false when the level is the stored one.</summary>
    private static bool SetVolumeLevel(AppData? app, int index, int soundType, int level)
    {
        if (app == null || app.GetSysInt(index) == level)
        {
            return false;
        }
        app.SetSysInt(index, level);
        SoundPlayer player = SoundPlayer.GetInstance();
        player.SetVolume(soundType, level * VOLUME_STEP);
        player.SetMute(soundType, level == 0);
        player.ReflectVolumeAndMute();
        return true;
    }
}
