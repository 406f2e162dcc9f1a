using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>
/// The settings a desktop player expects besides the music and sound switches: master, music and
/// effects volume (0..1, full when never set) and fullscreen. All live in the preferences, so they
/// hold on the next start.
/// </summary>
public static class GameSettings
{
    public static float MasterVolume
    {
        get => Volume(PrefsKeys.MasterVolume);
        set => SetVolume(PrefsKeys.MasterVolume, value);
    }

    public static float MusicVolume
    {
        get => Volume(PrefsKeys.MusicVolume);
        set => SetVolume(PrefsKeys.MusicVolume, value);
    }

    public static float EffectsVolume
    {
        get => Volume(PrefsKeys.EffectsVolume);
        set => SetVolume(PrefsKeys.EffectsVolume, value);
    }

    /// <summary>The stored fullscreen choice; false when never set.</summary>
    public static bool FullScreen
    {
        get => Prefs.GetInt(PrefsKeys.Fullscreen) == 1;
        set => Prefs.SetInt(PrefsKeys.Fullscreen, value ? 1 : 0);
    }

    /// <summary>At program start: the window mode the player chose last time, when they chose one.</summary>
    public static void ApplyAtStart()
    {
        if (Prefs.HasKey(PrefsKeys.Fullscreen)) Application.FullScreen = FullScreen;
    }

    static float Volume(string key)
    {
        if (!Prefs.HasKey(key)) return 1f;
        float v = Prefs.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    static void SetVolume(string key, float value)
        => Prefs.SetFloat(key, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f);
}
