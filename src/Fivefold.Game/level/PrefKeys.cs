namespace Fivefold.Game.Level;

/// <summary>The key names under which the level counter and the settings are stored.</summary>
public static class PrefKeys
{
    public enum Setting { Joystick = 0, Vibration = 1, Sound = 2 }

    public const string LEVEL = "Level";

    const string JOYSTICK_STATE = "JoystickState";
    const string VIBRATION_STATE = "VibrationState";
    const string SOUND_STATE = "SoundState";

    // The joystick setting is never stored, so it has no key here; asking for it fails.
    static readonly Dictionary<Setting, string> SettingPrefDictionary = new()
    {
        [Setting.Vibration] = VIBRATION_STATE,
        [Setting.Sound] = SOUND_STATE,
    };

    /// <summary>The stored key of <paramref name="setting"/>; <see cref="KeyNotFoundException"/> for <see cref="Setting.Joystick"/>.</summary>
    public static string GetSettingPrefKey(Setting setting) => SettingPrefDictionary[setting];
}
