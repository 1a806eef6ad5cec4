using Biomus.Engine;

namespace Biomus.Game.Model.Saves;

/// <summary>
/// An on/off setting kept in the preferences as an int: 1 is on, anything else is off, and a key never
/// written reads as on.
/// </summary>
public static class StoredSetting
{
    public const string Sound = "SoundVolumeController_isOn";
    public const string Music = "MusicVolumeController_isOn";
    public const string Vibration = "Vibration_isOn";
    public const string Shadow = "Shadow_isOn";
    public const string Info = "Info_isOn";
    public const string Rotation = "Rotation_isOn";

    public static bool Read(string key) => Prefs.GetInt(key, 1) == 1;

    public static void Write(string key, bool on) => Prefs.SetInt(key, on ? 1 : 0);
}

