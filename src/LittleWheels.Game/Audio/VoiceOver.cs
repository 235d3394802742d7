using System.Collections.Concurrent;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Storage;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Audio;

/// <summary>Where spoken clips live: "Voice/" + language + "/" + phrase, vehicle names under "Cars/", professions under "Drivers/".</summary>
public static class VoiceOver
{
    public const string LanguageKey = "Language";
    public const string DefaultLanguage = "eng";
    public const string CloneSuffix = VehicleNames.CloneSuffix;

    public const string WelcomePhrase = "Hi, what are we going to play today";

    public static readonly string[] CongratulationPhrases =
    {
        "You're doing great!", "You've made it!", "well done", "That's it", "Keep on", "Hooray", "Done!", "Done",
    };

    /// <summary>Read at every playback, so a language switch takes effect with the next phrase.</summary>
    public static string Language => Preferences.GetString(LanguageKey, DefaultLanguage);

    public static string PhrasePath(string phrase) => PathOf("", phrase);

    public static string CarNamePath(string vehicleObjectName) => PathOf("Cars/", TemplateName(vehicleObjectName));

    public static string ProfessionPath(string profession) => PathOf("Drivers/", profession);

    // A path is asked for at every playback (a placed piece, a seated driver): each one is built once per language.
    private static readonly ConcurrentDictionary<(string Language, string Folder, string Name), string> Paths = new();

    private static string PathOf(string folder, string name) =>
        Paths.GetOrAdd((Language, folder, name), static k => "Voice/" + k.Language + "/" + k.Folder + k.Name);

    /// <summary>Loaded afresh each time; none when the clip is missing (the resource store logs it once).</summary>
    public static AudioClip? Phrase(string phrase) => Spoken(Resources.Load<AudioClip>(PhrasePath(phrase)));

    public static AudioClip? CarName(string vehicleObjectName) => Spoken(Resources.Load<AudioClip>(CarNamePath(vehicleObjectName)));

    public static AudioClip? Profession(string profession) => Spoken(Resources.Load<AudioClip>(ProfessionPath(profession)));

    // The sound system ducks music and effects under spoken clips.
    private static AudioClip? Spoken(AudioClip? clip)
    {
        if (clip is not null) clip.Speech = true;
        return clip;
    }

    /// <summary>A vehicle instance's name without the clone suffix: the template's name.</summary>
    public static string TemplateName(string objectName) => VehicleNames.TemplateName(objectName);
}
