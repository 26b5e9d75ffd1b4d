namespace Engine.Audio;

public static class AudioVolume
{
    /// <summary>A volume made safe to use: 0 for a value that is not a finite number, else held within 0..1.</summary>
    public static float Clamp(float value) => Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
}
