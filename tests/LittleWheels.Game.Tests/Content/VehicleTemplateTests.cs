/*
 * Checks the vehicle templates under assets/Vehicles against the JSON schema, against the SVG
 * pictures they name, and against rules that tie several fields together. FolderNames finds the
 * template folders on disk, and the theories run once per folder, so a new vehicle is covered
 * without editing a list of test cases. Load parses a template afresh on each call, while the
 * repository root and the schema are computed once and shared by the tests. Two further tests turn
 * on the checks themselves: they feed CheckSvg broken pictures and the schema broken templates, to
 * show that a pass means something.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using System.Xml;
using Json.Schema;

namespace LittleWheels.Game.Tests.Content;

/// <summary>
/// Schema rules and code rules overlap here on purpose only where the tests say so: limits such as
/// 64 paint points appear both in the structure test and, one past the limit, in the schema test.
/// Change them together.
/// </summary>
public class VehicleTemplateTests
{
    // Vehicle template name -> the profession of its driver (also the name of the profession's voice clip).
    private static readonly Dictionary<string, string> ProfessionOf = new(StringComparer.Ordinal)
    {
        ["Ambulance"] = "Doctor",
        ["Boat"] = "Diver",
        ["Bus"] = "Bus Driver",
        ["Crane"] = "Crane operator",
        ["Excavator"] = "Excavator driver",
        ["Helicopter"] = "Helicopter Rescuer",
        ["Police"] = "Policeman",
        ["Taxi"] = "Taxi driver",
        ["Tractor"] = "Tractor Driver",
        ["Train"] = "Train conductor",
        ["Trolleybus"] = "Trolleybus driver",
        ["FireTruck"] = "Firefighter",
        ["Harvester"] = "Combine driver",
        ["AsphaltRoller"] = "Road technician",
    };

    /// <summary>
    /// Lazy keeps the outcome of its first run, an exception included, so if the root can't be
    /// found, each test that needs it fails with that same exception instead of searching again.
    /// </summary>
    private static readonly Lazy<string> RepositoryRoot = new(FindRepositoryRoot);
    /// <summary>
    /// The factory reads VehiclesFolder, which in turn forces RepositoryRoot. Being lazy, it does
    /// this on first use and not in the static initializer, where a failure would surface as a type
    /// initialization error.
    /// </summary>
    private static readonly Lazy<JsonSchema> Schema = new(() =>
        JsonSchema.FromText(File.ReadAllText(Path.Combine(VehiclesFolder, "vehicle.schema.json"))));

    private static string VehiclesFolder => Path.Combine(RepositoryRoot.Value, "assets", "Vehicles");

    /// <summary>
    /// Feeds the theories through MemberData, one case per folder name. xUnit calls it before the
    /// test bodies run, so it can rely on nothing but static state.
    /// </summary>
    public static TheoryData<string> TemplateFolders() => new(FolderNames());

    /// <summary>
    /// A folder counts as a template once it directly holds a .json file of whatever name. Folders
    /// without one are skipped, so pictures can be added before their template. The ordinal sort
    /// keeps the case order, and the sample picked by FolderNames()[0], the same on each machine.
    /// </summary>
    private static List<string> FolderNames() =>
        Directory.GetDirectories(VehiclesFolder)
            .Where(folder => Directory.GetFiles(folder, "*.json").Length > 0)
            .Select(folder => Path.GetFileName(folder))
            .OrderBy(name => name, StringComparer.Ordinal)
            .ToList();

    [Fact]
    public void Ids_are_unique_across_all_templates()
    {
        // Uniqueness needs all templates at once, so this is a single fact and not a theory per
        // folder. The NotEmpty check below stops an empty folder list from passing as "no
        // duplicates".
        var templates = LoadAll();
        Assert.NotEmpty(templates);

        // Groups by Id and keeps groups of two or more, so the failure names each clashing folder,
        // for example "Id 3: Boat, Bus".
        var duplicates = templates
            .GroupBy(t => (int)t.Json["Id"]!)
            .Where(g => g.Count() > 1)
            .Select(g => $"Id {g.Key}: {string.Join(", ", g.Select(t => t.Folder))}")
            .ToList();
        Assert.True(duplicates.Count == 0, string.Join("; ", duplicates));
    }

    [Theory]
    [MemberData(nameof(TemplateFolders))]
    public void Template_passes_the_schema(string folder)
    {
        // Lists the files itself instead of calling Load, because it has to prove what Load takes
        // for granted: exactly one .json file, named after its folder. The name comparison is
        // case-sensitive, so a wrong case is caught even where the file system would forgive it.
        var files = Directory.GetFiles(Path.Combine(VehiclesFolder, folder), "*.json");
        Assert.True(files.Length == 1, $"{folder}: expected one template file, found {files.Length}");
        Assert.Equal(folder + ".json", Path.GetFileName(files[0]));

        var json = JsonNode.Parse(File.ReadAllText(files[0]));
        // The List format puts the results into one flat Details collection, which is what
        // DescribeErrors walks. A nested format would hide deeper errors from it.
        var result = Schema.Value.Evaluate(json, new EvaluationOptions { OutputFormat = OutputFormat.List });
        Assert.True(result.IsValid, $"{folder}: {DescribeErrors(result)}");
    }

    [Theory]
    [MemberData(nameof(TemplateFolders))]
    public void Template_names_well_formed_svgs_with_a_viewbox(string folder)
    {
        var template = Load(folder);
        // Materialized because SvgNames is a lazy iterator and the names are gone through twice,
        // for the emptiness check and for the loop.
        var named = SvgNames(template.Json).ToList();
        Assert.NotEmpty(named);

        var problems = new List<string>();
        // Parts and animation parts may name the same picture; Distinct checks and reports it
        // once. Problems are collected rather than asserted one by one, so a single run shows all
        // bad pictures of the vehicle.
        foreach (var svg in named.Distinct(StringComparer.Ordinal))
        {
            var path = Path.Combine(VehiclesFolder, folder, svg);
            if (!File.Exists(path))
            {
                problems.Add($"{svg}: missing");
                continue;
            }

            var problem = CheckSvg(path);
            if (problem is not null)
            {
                problems.Add($"{svg}: {problem}");
            }
        }

        Assert.True(problems.Count == 0, $"{folder}: {string.Join("; ", problems)}");
    }

    [Theory]
    [MemberData(nameof(TemplateFolders))]
    public void Template_structure_fits_the_stages(string folder)
    {
        var json = Load(folder).Json;
        var parts = json["Parts"]!.AsArray().Select(p => p!.AsObject()).ToList();

        Assert.Equal(folder, (string?)json["Name"]);
        // Exactly one Body is required. For wheels, below, there is no minimum: Assert.All passes
        // on an empty sequence, so a boat without wheels is fine, but a wheel that exists must
        // have a Pivot.
        Assert.Single(parts, p => (string?)p["Role"] == "Body");
        Assert.All(parts.Where(p => (string?)p["Role"] == "Wheel"), w => Assert.NotNull(w["Pivot"]));
        // A missing flag converts to null, and null == true is false, so parts that leave out
        // HideTillGame count as not hidden. None or one is allowed.
        Assert.True(parts.Count(p => (bool?)p["HideTillGame"] == true) <= 1, $"{folder}: more than one HideTillGame part");

        var partNames = parts.Select(p => (string)p["Name"]!).ToList();
        Assert.True(partNames.Distinct(StringComparer.Ordinal).Count() == partNames.Count, $"{folder}: part names repeat");

        // A loose part is found by its picture, so two separable parts must not share one.
        var separableSvgs = parts.Where(p => (bool?)p["Separable"] == true).Select(p => (string)p["Svg"]!).ToList();
        Assert.True(separableSvgs.Distinct(StringComparer.Ordinal).Count() == separableSvgs.Count,
            $"{folder}: two separable parts share a picture");

        // Both ends are included: 1 and 312 pass, 0 and 313 fail.
        // Schema_rejects_typical_template_mistakes uses 313 and 65 as the first counts above these
        // two limits.
        Assert.InRange(json["FoamPositions"]!.AsArray().Count, 1, 312);
        Assert.InRange(json["PaintPositions"]!.AsArray().Count, 1, 64);

        // A vehicle without a profession (the tram) has no driver, so it can never enter a drivers tier.
        var profession = (string?)json["Driver"]?["Profession"];
        // A folder listed in ProfessionOf must have exactly that profession, so a listed vehicle
        // with no driver fails here too, since its profession is null. A new vehicle with a driver
        // needs an entry in the table, or it lands in the other branch and fails.
        if (ProfessionOf.TryGetValue(folder, out var expected))
        {
            Assert.Equal(expected, profession);
        }
        else
        {
            Assert.True(json["Driver"] is null, $"{folder}: has a driver but no profession of its own");
        }

        // Stays null when the field is absent or isn't an object. FullSpriteAnimation demands an
        // animation, but not the other way round: an animation without the flag is allowed and
        // still has its motions checked below.
        var animation = json["Animation"] as JsonObject;
        if ((bool?)json["FullSpriteAnimation"] == true)
        {
            Assert.True(animation is not null, $"{folder}: FullSpriteAnimation without an Animation");
        }

        if (animation is not null)
        {
            // Motions refer to the animation's own Parts list, not to the template's Parts, so the
            // names to match are taken from there.
            var animated = animation["Parts"]!.AsArray().Select(p => (string)p!["Name"]!).ToHashSet(StringComparer.Ordinal);
            // Animations maps a name to an array of motions; SelectMany joins the arrays so that
            // one assertion covers them all.
            var motions = animation["Animations"]!.AsObject().SelectMany(a => a.Value!.AsArray());
            Assert.All(motions, m => Assert.Contains((string)m!["Part"]!, animated));
        }
    }

    /// <summary>
    /// Each case breaks one rule of CheckSvg, and the two valid ones show that spaces and commas
    /// both separate the numbers. The g case carries a good viewBox, so only its root name can be
    /// the reason for rejecting it.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"10 20 30 40\"><rect/></svg>", null)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"10,20,30,40\"/>", null)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect/></svg>", "no viewBox")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 0 40\"/>", "bad viewBox")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 40\"/>", "bad viewBox")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect></svg>", "not well-formed")]
    [InlineData("<g xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"/>", "root is not svg")]
    public void Svg_check_catches_broken_files(string content, string? expectedProblem)
    {
        // The Guid gives each case its own file, so parallel runs can't overwrite one another's
        // content.
        var path = Path.Combine(Path.GetTempPath(), $"vehicle-svg-check-{Guid.NewGuid():N}.svg");
        File.WriteAllText(path, content, Encoding.UTF8);
        try
        {
            var problem = CheckSvg(path);
            if (expectedProblem is null)
            {
                Assert.Null(problem);
            }
            else
            {
                Assert.NotNull(problem);
                // Only the start is compared, because the message goes on with the parser's text
                // or the offending viewBox.
                Assert.StartsWith(expectedProblem, problem, StringComparison.Ordinal);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Schema_rejects_typical_template_mistakes()
    {
        // The first folder in ordinal order serves as the sample. The mistakes below need it to
        // have at least two parts, a Wheel and a part named Shadow; a new folder that sorts
        // earlier must have these as well.
        var good = Load(FolderNames()[0]).Json;
        // The sample has to be valid to begin with, otherwise the rejections below would prove
        // nothing.
        Assert.True(Schema.Value.Evaluate(good).IsValid);

        // Each entry pairs a label for the failure message with an edit that spoils one thing.
        // Only validity is checked afterwards, not which schema rule objected, so an edit should
        // break nothing else.
        var mistakes = new (string What, Action<JsonObject> Break)[]
        {
            ("misspelt field", t => t["FoamPosition"] = new JsonArray()),
            ("misspelt part field", t => t["Parts"]![1]!["Separabel"] = true),
            ("wheel without pivot", t => FirstWheel(t).Remove("Pivot")),
            ("zero scale", t => t["OriginalScale"] = 0),
            ("unknown category", t => t["CarType"] = "Emergency"),
            ("order out of band", t => t["Parts"]![1]!["Order"] = 475),
            ("too many paint points", t => t["PaintPositions"] = Points(65)),
            ("too many foam points", t => t["FoamPositions"] = Points(313)),
            ("unknown motor clip", t => t["Idle"] = "Sounds/Motors/rocket_idle"),
            ("point with three numbers", t => t["FuelInlet"] = new JsonArray(1, 2, 3)),
            ("no shadow", t => t["Parts"]!.AsArray().RemoveAt(ShadowIndex(t))),
        };

        foreach (var (what, breakIt) in mistakes)
        {
            // Each mistake gets its own deep copy; editing the shared sample would pile up the
            // mistakes and let one rejection cover for the next.
            var copy = good.DeepClone().AsObject();
            breakIt(copy);
            Assert.False(Schema.Value.Evaluate(copy).IsValid, $"schema accepted a template with a {what}");
        }
    }

    /// <summary>
    /// Returns the live node inside the given template, so removing a field from it changes that
    /// template. Throws if there is no Wheel.
    /// </summary>
    private static JsonObject FirstWheel(JsonObject template) =>
        template["Parts"]!.AsArray().Select(p => p!.AsObject()).First(p => (string?)p["Role"] == "Wheel");

    /// <summary>
    /// Gives the index and not the node because RemoveAt works by position. Throws if no part is
    /// named Shadow.
    /// </summary>
    private static int ShadowIndex(JsonObject template) =>
        template["Parts"]!.AsArray().Select((p, i) => (p, i)).First(x => (string?)x.p!["Name"] == "Shadow").i;

    /// <summary>
    /// Points(3) gives [[0,0],[1,1],[2,2]]. Each pair is a new array because a JsonNode can have
    /// only one parent.
    /// </summary>
    private static JsonArray Points(int count)
    {
        var array = new JsonArray();
        for (var i = 0; i < count; i++)
        {
            array.Add(new JsonArray(i, i));
        }

        return array;
    }

    /// <summary>
    /// Yields the names lazily and in template order, repeats included. Sections the template
    /// leaves out are passed over, so only what is present gets checked. A new section that names
    /// pictures must be added here, or its files go unchecked.
    /// </summary>
    private static IEnumerable<string> SvgNames(JsonNode template)
    {
        foreach (var part in template["Parts"]?.AsArray() ?? [])
        {
            yield return (string)part!["Svg"]!;
        }

        foreach (var window in template["WindowPlaces"]?.AsArray() ?? [])
        {
            yield return (string)window!["Svg"]!;
        }

        if (template["Driver"]?["Svg"] is JsonNode driver)
        {
            yield return (string)driver!;
        }

        if (template["Animation"] is JsonObject animation)
        {
            foreach (var part in animation["Parts"]?.AsArray() ?? [])
            {
                yield return (string)part!["Svg"]!;
            }
        }
    }

    /// <summary>
    /// Returns null for a usable picture, otherwise a short reason that callers put behind the file
    /// name. The checks run from the outside in: XML, root element, viewBox, its numbers; the first
    /// failure ends the check.
    /// </summary>
    private static string? CheckSvg(string path)
    {
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            // Disposed at the end of the try block, so the file is closed again before the method
            // returns and the test can delete it. With DTDs prohibited, a document type
            // declaration raises an XmlException and is reported as not well-formed.
            using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit });
            document.Load(reader);
        }
        catch (XmlException e)
        {
            return $"not well-formed: {e.Message}";
        }

        var root = document.DocumentElement;
        if (root is null || root.LocalName != "svg")
        {
            return "root is not svg";
        }

        var viewBox = root.GetAttribute("viewBox");
        // A missing attribute and a blank one get the same answer.
        if (string.IsNullOrWhiteSpace(viewBox))
        {
            return "no viewBox";
        }

        // Empty entries are dropped, so "10, 20, 30, 40", with both a comma and a space, still
        // gives four numbers.
        var numbers = viewBox.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        var values = new List<double>();
        foreach (var n in numbers)
        {
            // The invariant culture makes "0.5" parse alike on machines whose decimal separator is
            // a comma.
            if (!double.TryParse(n, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            {
                return $"bad viewBox \"{viewBox}\"";
            }

            values.Add(v);
        }

        // The order is min-x, min-y, width, height. The origin may be negative, but the size must
        // be positive: "0 0 0 40" fails on its width, "0 0 40" on its count. The count is tested
        // first, which keeps the indexing in range.
        if (values.Count != 4 || values[2] <= 0 || values[3] <= 0)
        {
            return $"bad viewBox \"{viewBox}\"";
        }

        return null;
    }

    private static string DescribeErrors(EvaluationResults result)
    {
        var lines = new List<string>();
        // The root result is put in front because it can carry errors of its own besides those in
        // Details.
        foreach (var detail in result.Details.Prepend(result))
        {
            if (detail.Errors is null)
            {
                continue;
            }

            foreach (var (keyword, message) in detail.Errors)
            {
                lines.Add($"{detail.InstanceLocation} ({keyword}): {message}");
            }
        }

        // Distinct drops repeated lines, and "invalid" stands in when the evaluation failed
        // without giving a message.
        return lines.Count == 0 ? "invalid" : string.Join("; ", lines.Distinct(StringComparer.Ordinal));
    }

    private sealed record Template(string Folder, JsonObject Json);

    /// <summary>
    /// Expects the template at folder/folder.json and throws if it is missing or isn't a JSON
    /// object.
    /// </summary>
    private static Template Load(string folder)
    {
        var path = Path.Combine(VehiclesFolder, folder, folder + ".json");
        var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        return new Template(folder, json);
    }

    private static List<Template> LoadAll() =>
        FolderNames().Select(Load).ToList();

    /// <summary>
    /// Walks upwards from each starting folder until one holds LittleWheels.slnx. The marker's name
    /// is fixed here, so renaming the solution breaks the search.
    /// </summary>
    private static string FindRepositoryRoot()
    {
        // Build outputs may live outside the tree, so fall back to where the project was built from.
        var buildSource = typeof(VehicleTemplateTests).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RepositoryRoot")?.Value;

        // The test output folder is tried first, then the path stored in the assembly metadata.
        // That one is null when the project doesn't supply it, and the loop then skips it.
        foreach (var start in new[] { AppContext.BaseDirectory, buildSource })
        {
            for (var dir = start is null ? null : new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "LittleWheels.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        throw new InvalidOperationException($"LittleWheels.slnx not found above {AppContext.BaseDirectory}");
    }
}
