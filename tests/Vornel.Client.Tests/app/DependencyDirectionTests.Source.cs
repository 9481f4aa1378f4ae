/*
 * Reads the client's source files as text and checks that each declared namespace matches its
 * folder and that the names used lead only to folders listed in Allowed. ClientNamespaces takes
 * the known types from the compiled client. SourceTargets strips comments and literals from a file
 * and resolves its using lines and dotted names against those types with regular expressions, and
 * FolderOf turns each hit into a folder. The theories at the end try these helpers on short
 * snippets, and try Arrows, the reader of compiled code, on the planted types.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Vornel.Tests.App;

using Vornel.Client.App;
using Vornel.Tests.Data;

// What the compiled client no longer shows: a constant is copied into its reader, so only the source names its
// owner. The source's arrows are its using lines and its qualified names; a file's folder is its namespace.
public partial class DependencyDirectionTests
{
    /// <summary>
    /// Found by climbing two levels from the test data folder, so these tests need the source tree
    /// and not just the build output.
    /// </summary>
    private static string ClientSource => Path.GetFullPath(Path.Combine(GameDataTests.Folder, "..", "..", "src", "Vornel.Client"));

    /// <summary>The client's source files, by their paths below the project's folder ("ui/hub/HubControl.cs").</summary>
    private static IEnumerable<(string Path, string Text)> SourceFiles() =>
        Directory.EnumerateFiles(ClientSource, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ClientSource, f).Replace('\\', '/'))
            .Where(static p => !p.StartsWith("obj/", StringComparison.Ordinal) && !p.StartsWith("bin/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(p => (p, File.ReadAllText(Path.Combine(ClientSource, p))));

    /// <summary>The top-level types of each of the client's namespaces, by their names without generic arity.</summary>
    private static Dictionary<string, HashSet<string>> ClientNamespaces()
    {
        using var pe = new PEReader(File.OpenRead(typeof(Game).Assembly.Location));
        var reader = pe.GetMetadataReader();
        var types = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var t in reader.TypeDefinitions.Select(reader.GetTypeDefinition).Where(static t => t.GetDeclaringType().IsNil))
        {
            var ns = reader.GetString(t.Namespace);
            var name = reader.GetString(t.Name);
            // Types in the global namespace have no folder, and names starting with '<' are made
            // by the compiler, so no source file can write them.
            if (ns.Length == 0 || name.StartsWith('<'))
                continue;
            if (!types.TryGetValue(ns, out var set))
                types[ns] = set = new HashSet<string>(StringComparer.Ordinal);
            // Metadata names carry the arity, "Pool`1" for Pool<T>, while a qualified name in
            // source is matched only up to "Pool".
            set.Add(name.Split('`')[0]);
        }
        return types;
    }

    /// <summary>The namespace a file declares by its place: its top folder's, in ui/ its folder one level down's;
    /// data/matches and foundation/zandral keep their own (compared without case).</summary>
    internal static string FolderNamespace(string path)
    {
        var folders = path.Split('/')[..^1];
        // The special places come first because the [var top, ..] pattern would match them too.
        // For example "ui/hub/tabs/X.cs" leaves ["ui", "hub", "tabs"] and gives
        // "vornel.client.ui.hub", deeper folders being ignored. A file directly in ui/ falls
        // through to "vornel.client.ui".
        return folders switch
        {
            ["foundation", "zandral", ..] => "zandral",
            ["data", "matches", ..] => "vornel.client.data.matches",
            ["ui", var below, ..] => "vornel.client.ui." + below,
            [var top, ..] => "vornel.client." + top,
            _ => "vornel.client",
        };
    }

    /// <summary>
    /// Matches both the file-scoped and the block form, since nothing after the name is checked. A
    /// file without such a line yields no match and so is never reported as misplaced.
    /// </summary>
    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>The namespaces a file declares that are not its folder's.</summary>
    internal static IEnumerable<string> Misplaced(string path, string text) =>
        NamespaceLine().Matches(text).Select(static m => m.Groups[1].Value)
            .Where(ns => !string.Equals(ns, FolderNamespace(path), StringComparison.OrdinalIgnoreCase))
            .Select(ns => $"{path}: namespace {ns}, its folder's is {FolderNamespace(path)}");

    [Fact]
    public void Every_file_of_the_client_declares_its_folders_namespace()
    {
        var wrong = SourceFiles().SelectMany(static f => Misplaced(f.Path, f.Text)).ToList();
        Assert.True(wrong.Count == 0, $"Files outside their folder's namespace ({wrong.Count}):\n" + string.Join("\n", wrong));
    }

    // Comments and the texts of literals, scanned together so that a "//" in a text stays text.
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)+'", RegexOptions.Singleline)]
    private static partial Regex CommentOrText();

    /// <summary>
    /// Group 1 is the static keyword, group 2 an alias and group 3 the target. A declaration such
    /// as "using var pe = ..." does not match, because two words stand before the equals sign.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(static\s+)?(?:(\w+)\s*=\s*)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    /// <summary>
    /// The lookbehind stops a match from starting inside a word or after a dot, so
    /// "context.Game.Name" is read whole from "context" and never as "Game.Name".
    /// </summary>
    [GeneratedRegex(@"(?<![\w.])[A-Za-z_]\w*(?:\.[A-Za-z_]\w*)+")]
    private static partial Regex QualifiedName();

    /// <summary>
    /// The folders a source file names: each using line of a client namespace (the build refuses an unused one) and
    /// each qualified name of a client type, however much of its namespace the file's own enclosing namespaces let it
    /// leave out ("App.Game" in a file of Vornel.Client.Ui).
    /// </summary>
    internal static IEnumerable<(string Folder, string Why)> SourceTargets(string text, Dictionary<string, HashSet<string>> namespaces)
    {
        // Each comment or literal becomes a space rather than nothing, so the code on either side
        // of it does not run together.
        var code = CommentOrText().Replace(text, " ");
        var own = NamespaceLine().Match(code) is { Success: true } m ? m.Groups[1].Value : "";
        var directives = UsingLine().Matches(code);
        // Using and namespace lines are cut from the body, or their dotted names would be read a
        // second time as qualified names.
        var body = NamespaceLine().Replace(UsingLine().Replace(code, ""), "");
        foreach (Match u in directives)
        {
            var (isStatic, alias, target) = (u.Groups[1].Success, u.Groups[2].Value, u.Groups[3].Value);
            // A plain using names a namespace itself, while a static or aliased one usually names
            // a type, whose namespace has to be found first.
            var ns = isStatic || alias.Length > 0 ? NamespaceOf(target) : target;
            if (ns == null || !namespaces.ContainsKey(ns))
                continue;
            // FolderOf expects a type's name and needs a dot after the folder:
            // "Vornel.Client.App." gives "app", while without the last dot it would give null.
            yield return (FolderOf(ns + ".")!, u.Value.Trim());
        }
        foreach (Match q in QualifiedName().Matches(body))
        {
            var parts = q.Value.Split('.');
            // Tries each split into qualifier and type, shortest qualifier first, and stops at the
            // first hit. For "App.Game.NAME" in Vornel.Client.Ui, i = 1 gives the qualifier "App"
            // and the type "Game". "Vornel.Client.Ui.App" is unknown, then "Vornel.Client.App"
            // holds Game, so the folder is "app".
            for (var i = 1; i < parts.Length; i++)
            {
                var qualifier = string.Join('.', parts[..i]);
                if (Enclosing(own).Select(e => e.Length == 0 ? qualifier : e + "." + qualifier)
                        .FirstOrDefault(ns => namespaces.TryGetValue(ns, out var types) && types.Contains(parts[i])) is { } found)
                {
                    yield return (FolderOf(found + ".")!, q.Value);
                    break;
                }
            }
        }

        // Cuts the name at its dots from the right, so the longest known namespace wins. Null
        // means the target lies outside the client, as a System type does.
        string? NamespaceOf(string type)
        {
            for (var dot = type.LastIndexOf('.'); dot > 0; dot = type.LastIndexOf('.', dot - 1))
                if (namespaces.ContainsKey(type[..dot]))
                    return type[..dot];
            return null;
        }
    }

    // A file's namespace and each namespace enclosing it, innermost first, then the global one.
    private static IEnumerable<string> Enclosing(string ns)
    {
        // For "Vornel.Client.Ui" this gives that name, "Vornel.Client" and "Vornel"; without a dot
        // left, n becomes empty and the loop ends.
        for (var n = ns; n.Length > 0; n = n.Contains('.') ? n[..n.LastIndexOf('.')] : "")
            yield return n;
        yield return "";
    }


    [Fact]
    public void Every_arrow_of_the_clients_source_is_one_the_picture_allows()
    {
        var namespaces = ClientNamespaces();
        // From is the file's top folder, and names within the same folder are let through before
        // Allowed is asked. A folder with no entry in Allowed throws as soon as one of its files
        // names another folder, so a new folder needs its entry first.
        var wrong = SourceFiles()
            .SelectMany(f => SourceTargets(f.Text, namespaces).Select(t => (f.Path, From: f.Path.Split('/')[0], t.Folder, t.Why)))
            .Where(a => a.From != a.Folder && !Allowed[a.From].Contains(a.Folder))
            .Select(a => $"{a.Path}: {a.Why} ({a.From} -> {a.Folder})")
            .Distinct().ToList();
        Assert.True(wrong.Count == 0, $"Arrows of the source the picture does not allow ({wrong.Count}):\n" + string.Join("\n", wrong));
    }
}

public partial class DependencyDirectionTests
{
    private const string Plants = "Vornel.Tests.App.DirectionPlants.";

    [Theory]
    [InlineData("ByAttribute", true)]
    [InlineData("ByName", true)]
    [InlineData("ByConstant", false)]
    public void A_type_named_by_an_attributes_typeof_or_by_its_name_is_an_arrow_of_the_compiled_code_and_a_constant_is_not(string lower, bool seen)
    {
        // The planted types live in this test assembly, so they need their own folder rule:
        // "Lower" and "Upper" count as folders. Any other type is a folder by itself, as its whole
        // name is returned.
        var arrows = Arrows(typeof(DependencyDirectionTests).Assembly.Location,
            static n => n.StartsWith(Plants, StringComparison.Ordinal) ? n[Plants.Length..].Split('.')[0] : n);
        Assert.Equal(seen, arrows.Contains(new Arrow(Plants + "Lower." + lower, Plants + "Upper.Named")));
    }

    [Theory]
    [InlineData("a constant through its using line", "using Vornel.Client.App;\nvar n = Game.NAME;", "app")]
    [InlineData("a using line whose types the file does not name (the build refuses it, so it is an arrow)", "using Vornel.Client.App;\nvar n = Utils.GAME_NAME;", "app")]
    [InlineData("a name qualified as far as the file's namespace allows", "var n = App.Game.NAME;", "app")]
    [InlineData("a name qualified in full", "var n = Vornel.Client.App.Game.NAME;", "app")]
    [InlineData("a using static", "using static Vornel.Client.App.Game;\nvar n = NAME;", "app")]
    [InlineData("an alias", "using G = Vornel.Client.App.Game;\nvar n = G.NAME;", "app")]
    [InlineData("a member of that name", "var n = context.Game.Name;", "")]
    [InlineData("names in comments and texts", "// Game.NAME\n/* App.Game */ var n = \"App.Game.NAME\";", "")]
    public void The_source_names_a_folder_by_its_using_lines_and_qualified_names(string what, string code, string folder)
    {
        // A small stand-alone map keeps the cases independent of the types the client really has.
        var namespaces = new Dictionary<string, HashSet<string>>
        {
            ["Vornel.Client.App"] = ["Game"],
            ["Vornel.Client.Foundation"] = ["Utils"],
        };
        // The snippet is placed in the foundation namespace, so hits on that folder are no arrows
        // and are dropped.
        var targets = SourceTargets("namespace Vornel.Client.Foundation;\n" + code, namespaces).Select(static t => t.Folder).Where(static f => f != "foundation");
        // An empty folder in the case means that no target at all is expected.
        Assert.True((folder.Length == 0 ? [] : new[] { folder }).SequenceEqual(targets.Distinct()), what);
    }

    [Theory]
    [InlineData("net/GameWebsocket.cs", "Vornel.Client.Net", true)]
    [InlineData("ui/hub/tabs/HubPvpControl.cs", "Vornel.Client.Ui.Hub", true)]
    [InlineData("ui/hub/tabs/HubAllianceControl.cs", "Vornel.Client.Ui.Alliance", false)]
    [InlineData("data/matches/Player.cs", "Vornel.Client.Data.Matches", true)]
    [InlineData("foundation/zandral/FileSystem.cs", "Zandral", true)]
    [InlineData("scripted/framework/MissionData.Records.cs", "Vornel.Client.Data", false)]
    public void A_file_belongs_to_its_folders_namespace(string path, string ns, bool placed) =>
        Assert.Equal(placed, !Misplaced(path, $"namespace {ns};\n").Any());
}
