/*
 * Keeps four things in step: the phrases the code speaks, the rows of phrases.tsv, the entries of
 * manifest.voice.json and the clips on disk. The table is the centre: spoken phrases and vehicle
 * templates must be found in it, each row needs a clip per language, and the manifest may hold
 * nothing beyond it. Table, manifest and repository root are read once, on first use, and shared
 * by the tests. CheckClip judges a clip by its first bytes, and has its own test on small streams
 * built by Fixture.
 */
using System.Buffers.Binary;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Stages;
using LittleWheels.Game.Stages.Assembly;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Content;

public partial class VoiceTests
{
    /// <summary>
    /// These are folder names inside manifest keys and file paths. PortablePath spells out the same
    /// two, so a new language has to be added in both places, along with a table column.
    /// </summary>
    private static readonly string[] Languages = ["eng", "rus"];

    /// <summary>
    /// Every phrase the game speaks by name, read from the code that speaks it: the string constants and lists named
    /// "...Phrase(s)" or "...Greeting(s)" of the game, the picture book's introductions and the professions. A typo
    /// there or in the table means a clip that never plays.
    /// </summary>
    private static IReadOnlyList<string> SpokenPhrases()
    {
        var phrases = new List<string>();
        string[] endings = ["Phrase", "Phrases", "Greeting", "Greetings"];
        foreach (Type type in typeof(VoiceOver).Assembly.GetTypes())
        {
            // Constants count as static fields here, so they are found too. Properties are not:
            // the backing field of an auto-property has a generated name that does not end in one
            // of the endings.
            foreach (FieldInfo f in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            {
                if (!endings.Any(e => f.Name.EndsWith(e, StringComparison.Ordinal))) continue;
                // A matching field of another type, or one holding null, adds nothing and raises
                // no error.
                switch (f.GetValue(null))
                {
                    case string one:
                        phrases.Add(one);
                        break;
                    case IEnumerable<string> many:
                        phrases.AddRange(many);
                        break;
                }
            }
        }
        phrases.AddRange(Enum.GetValues<CarType>().Select(LearnNewTransportStage.IntroductionPhrase));
        // The table files professions under "Drivers/", so the prefix is needed for the names to
        // match its rows.
        phrases.AddRange(FindDriverStage.Professions.Values.Select(p => "Drivers/" + p));
        return phrases.Distinct(StringComparer.Ordinal).ToArray();
    }

    private static readonly Lazy<string> RepositoryRoot = new(FindRepositoryRoot);
    /// <summary>
    /// Both readers use RepositoryRoot.Value, so the root is found on the first read. Lazy also
    /// keeps an exception from its factory, so a malformed table fails each test that asks for it
    /// with the same message.
    /// </summary>
    private static readonly Lazy<List<string>> TableResources = new(ReadTableResources);
    private static readonly Lazy<Dictionary<string, string>> Manifest = new(ReadManifest);

    private static string Assets => Path.Combine(RepositoryRoot.Value, "assets");

    [Fact]
    public void Every_table_row_has_a_vorbis_clip_in_both_languages()
    {
        // Problems are gathered and asserted together at the end, so one run lists every missing
        // or bad clip.
        var problems = new List<string>();
        foreach (var resource in TableResources.Value)
        {
            foreach (var language in Languages)
            {
                var key = $"Voice/{language}/{resource}";
                if (!Manifest.Value.TryGetValue(key, out var file))
                {
                    problems.Add($"{key}: not in manifest.voice.json");
                    continue;
                }

                var problem = CheckClip(Path.Combine(Assets, file));
                if (problem is not null)
                {
                    problems.Add($"{key} -> {file}: {problem}");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void Manifest_holds_only_table_rows_and_portable_distinct_file_names()
    {
        // Builds the full set of allowed keys, one per row and language: a row "Cars/Bus" allows
        // "Voice/eng/Cars/Bus" and "Voice/rus/Cars/Bus".
        var expected = TableResources.Value
            .SelectMany(resource => Languages.Select(language => $"Voice/{language}/{resource}"))
            .ToHashSet(StringComparer.Ordinal);
        var problems = Manifest.Value.Keys
            .Where(key => !expected.Contains(key))
            .Select(key => $"{key}: in the manifest but not in phrases.tsv")
            .ToList();

        foreach (var (key, file) in Manifest.Value)
        {
            var language = key.Split('/')[1];
            // The pattern accepts either language, so the prefix test is what catches an English
            // key pointing to a Russian file.
            if (!file.StartsWith($"Voice/{language}/", StringComparison.Ordinal) || !PortablePath().IsMatch(file))
            {
                problems.Add($"{key} -> {file}: not a portable file name in its language folder");
            }
        }

        // Case-insensitive file systems would merge two names that differ only in case.
        problems.AddRange(Manifest.Value
            .GroupBy(entry => entry.Value, StringComparer.OrdinalIgnoreCase)
            .Where(group => group.Count() > 1)
            .Select(group => $"{group.Key}: shared by {string.Join(", ", group.Select(e => e.Key))}"));

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void Table_has_every_phrase_the_game_speaks()
    {
        IReadOnlyList<string> spoken = SpokenPhrases();
        // These two known phrases prove that the reflection scan works; if it found nothing, the
        // comparison below would pass without checking anything.
        Assert.Contains(VoiceOver.WelcomePhrase, spoken);
        Assert.Contains(FindDriverStage.GreetingPhrase, spoken);
        var missing = spoken.Except(TableResources.Value, StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "missing from phrases.tsv: " + string.Join(" | ", missing));
    }

    [Fact]
    public void Every_vehicle_template_has_its_name_and_profession_in_the_table()
    {
        var table = TableResources.Value.ToHashSet(StringComparer.Ordinal);
        var problems = new List<string>();
        var templates = 0;
        foreach (var folder in Directory.GetDirectories(Path.Combine(Assets, "Vehicles")))
        {
            var name = Path.GetFileName(folder);
            var file = Path.Combine(folder, name + ".json");
            if (!File.Exists(file))
            {
                // A folder without a template of its own name is not counted as a vehicle.
                continue;
            }

            templates++;
            var json = JsonNode.Parse(File.ReadAllText(file));
            // The folder name and the template's Name may differ, and then both need a row. OfType
            // drops a missing Name and Distinct merges equal ones.
            var names = new[] { name, json?["Name"]?.GetValue<string>() }.OfType<string>().Distinct(StringComparer.Ordinal);
            problems.AddRange(names.Where(n => !table.Contains("Cars/" + n)).Select(n => $"{name}: no row Cars/{n}"));

            var profession = json?["Driver"]?["Profession"]?.GetValue<string>();
            if (profession is not null && !table.Contains("Drivers/" + profession))
            {
                problems.Add($"{name}: no row Drivers/{profession}");
            }
        }

        // Without this count, an empty or moved Vehicles folder would pass as free of problems.
        Assert.True(templates > 0, "no vehicle templates found under assets/Vehicles");
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Theory]
    [InlineData("OggS-mono-44100", null)]
    [InlineData("empty", "empty file")]
    [InlineData("RIFF", "not an OGG stream")]
    [InlineData("OggS-stereo-44100", "2 channels, 44100 Hz")]
    [InlineData("OggS-mono-22050", "1 channels, 22050 Hz")]
    [InlineData("OggS-opus", "not a Vorbis stream")]
    public void Clip_check_rejects_what_the_game_cannot_play(string fixture, string? expectedProblem)
    {
        var path = Path.Combine(Path.GetTempPath(), $"voice-test-{Guid.NewGuid():N}.ogg");
        File.WriteAllBytes(path, Fixture(fixture));
        try
        {
            var problem = CheckClip(path);
            if (expectedProblem is null)
            {
                Assert.Null(problem);
            }
            else
            {
                Assert.NotNull(problem);
                Assert.Contains(expectedProblem, problem, StringComparison.Ordinal);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Returns null for a playable clip, otherwise a short reason. The order of the checks matters:
    /// each one makes sure that the bytes read by the next exist.
    /// </summary>
    private static string? CheckClip(string path)
    {
        if (!File.Exists(path))
        {
            return "file missing";
        }

        var bytes = File.ReadAllBytes(path);
        if (bytes.Length == 0)
        {
            return "empty file";
        }

        // Byte 26, read next, holds the number of segments, so at least 27 bytes are needed.
        if (bytes.Length < 27 || Encoding.ASCII.GetString(bytes, 0, 4) != "OggS")
        {
            return "not an OGG stream";
        }

        // First page: 27-byte header, its segment table, then the Vorbis identification packet.
        var packet = 27 + bytes[26];
        // The packet opens with the type byte 1 and "vorbis". Sixteen bytes are required because
        // the sample rate, the last field read, ends there.
        if (bytes.Length < packet + 16 || bytes[packet] != 1 || Encoding.ASCII.GetString(bytes, packet + 1, 6) != "vorbis")
        {
            return "not a Vorbis stream";
        }

        // The type byte, the six letters and a four-byte version take offsets 0 to 10, which puts
        // the channel count at 11 and the rate at 12 to 15.
        var channels = bytes[packet + 11];
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(packet + 12, 4));
        return channels == 1 && rate == 44100 ? null : $"{channels} channels, {rate} Hz (want mono, 44100 Hz)";
    }

    /// <summary>
    /// Builds the smallest stream that reaches the wanted check. The kind reads as container,
    /// channels and rate, split at the dashes; "OggS-opus" has no third part, and its branch does
    /// not read one.
    /// </summary>
    private static byte[] Fixture(string kind)
    {
        if (kind == "empty")
        {
            return [];
        }

        if (kind == "RIFF")
        {
            // At 56 bytes this is long enough to pass the length test, so it is the missing "OggS"
            // that rejects it.
            return Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVEfmt " + new string('\0', 40));
        }

        var parts = kind.Split('-');
        var packet = new List<byte>();
        if (parts[1] == "opus")
        {
            packet.AddRange(Encoding.ASCII.GetBytes("OpusHead"));
            // Makes the packet 19 bytes long, enough for the 16 that CheckClip asks for, so the
            // clip fails on its signature and not on its length.
            packet.AddRange(new byte[11]);
        }
        else
        {
            packet.Add(1);
            packet.AddRange(Encoding.ASCII.GetBytes("vorbis"));
            packet.AddRange(new byte[4]);
            packet.Add(parts[1] == "mono" ? (byte)1 : (byte)2);
            var rate = new byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(rate, uint.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
            packet.AddRange(rate);
            // Zeros for the three bit rates and the last two bytes bring the identification packet
            // to its full 30 bytes.
            packet.AddRange(new byte[4 * 3 + 2]);
        }

        var page = new List<byte>(Encoding.ASCII.GetBytes("OggS"));
        // Four letters and 22 zeros fill offsets 0 to 25, so the segment count lands on byte 26
        // and the packet starts at 28.
        page.AddRange(new byte[22]);
        page.Add(1);                      // one segment
        page.Add((byte)packet.Count);     // its length
        page.AddRange(packet);
        return [.. page];
    }

    private static List<string> ReadTableResources()
    {
        var lines = File.ReadAllLines(Path.Combine(RepositoryRoot.Value, "tools", "voice", "phrases.tsv"), Encoding.UTF8);
        Assert.Equal("resource\tenglish\trussian", lines[0]);

        var resources = new List<string>();
        foreach (var (line, number) in lines.Skip(1).Select((line, i) => (line, i + 2)).Where(l => l.line.Length > 0))
        {
            var fields = line.Split('\t');
            Assert.True(fields.Length == 3 && fields.All(f => f.Trim().Length > 0),
                $"phrases.tsv:{number}: needs a resource, an English and a Russian text");
            resources.Add(fields[0]);
        }

        // Fails on a repeated resource, which would otherwise give two rows the same manifest key.
        Assert.Equal(resources.Count, resources.Distinct(StringComparer.Ordinal).Count());
        return resources;
    }

    private static Dictionary<string, string> ReadManifest()
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(Assets, "manifest.voice.json")))!.AsObject();
        return json.ToDictionary(entry => entry.Key, entry => entry.Value!.GetValue<string>(), StringComparer.Ordinal);
    }

    private static string FindRepositoryRoot()
    {
        // With an artifacts path the binaries live outside the tree, so fall back to where the project was built from.
        var buildSource = typeof(VoiceTests).Assembly
            .GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RepositoryRoot")?.Value;

        // The build output is tried first. A missing metadata attribute leaves the second start
        // null, and the inner loop then skips it.
        foreach (var start in new[] { AppContext.BaseDirectory, buildSource })
        {
            // Climbs one folder at a time until the solution file is found or Parent is null at
            // the top of the drive.
            for (var dir = start is null ? null : new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "LittleWheels.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        throw new InvalidOperationException("LittleWheels.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Allows only lower-case letters, digits and underscores after the language:
    /// "Voice/eng/cars/bus.ogg" passes, "Voice/eng/Cars/Bus.ogg" does not.
    /// </summary>
    [GeneratedRegex("^Voice/(eng|rus)/([a-z0-9_]+/)*[a-z0-9_]+\\.ogg$")]
    private static partial Regex PortablePath();
}
