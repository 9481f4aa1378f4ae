/*
 * Drives the lookup rules of the Zandral manager over an in-memory file system: filters, contexts,
 * variables, includes, parent files and the errors for malformed input. A test writes property
 * files with With, then calls Get with a path relative to the file system's root. A folder's file
 * is loaded once and kept, so it has to be written before the first lookup that reads it. The
 * manager is static, so the constructor installs this test's file system and Dispose takes it out
 * again.
 */
using Zandral;

namespace Vornel.Tests;

[Collection(GlobalState.Name)]
public class ZandralTests : System.IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each data row works on its own file tree.
    /// </summary>
    private readonly MemoryFileSystem _fs = new();

    public ZandralTests()
    {
        Zandral.Manager.Instance.SetFileSystem(_fs);
    }

    public void Dispose() => Zandral.Manager.Instance.SetFileSystem(null);

    private object? Get(string name, string relativePath, string? context = null) =>
        Zandral.Manager.Instance.GetProperty(name, _fs.PathOf(relativePath), context);

    /// <summary>
    /// The pattern must cover the path from start to end, and its star also takes slashes:
    /// "units/deep/b.png" passes "*.png", while "a.png.meta" fails on its ending and "b.PNG" on its
    /// case.
    /// </summary>
    [Theory]
    [InlineData("units/a.png", "ui")]
    [InlineData("a.png", "ui")]
    [InlineData("a.png.meta", null)]
    [InlineData("units/deep/b.png", "ui")]
    [InlineData("b.PNG", null)]
    public void Wildcard_filter_matches_the_whole_relative_path(string path, string? expected)
    {
        _fs.With("_.zandral.bytes", "{ 'zandral.filter[*.png]': { 'assetBundleName': 'ui' } }");
        Assert.Equal(expected, Get("assetBundleName", path));
    }

    /// <summary>
    /// The star may match nothing, so "u/" passes, but the slash before it is required, so "u"
    /// fails. In the fixed pattern "?" stands for one character, while "+", "(" and ")" stand for
    /// themselves. Read as a plain regular expression, the pattern would accept "aab.txt".
    /// </summary>
    [Theory]
    [InlineData("u/a.png", true)]
    [InlineData("x/u/a.png", false)]
    [InlineData("u/", true)]
    [InlineData("u", false)]
    [InlineData("u/?/x", true)]
    public void Wildcard_star_crosses_folders_and_metacharacters_match_themselves(string path, bool matches)
    {
        Assert.Equal(matches, MoreRegex.WildcardRegex("u/*").IsMatch(path));
        Assert.Matches(MoreRegex.WildcardRegex("a+(b)?.txt"), "a+(b)x.txt");
        Assert.DoesNotMatch(MoreRegex.WildcardRegex("a+(b)?.txt"), "aab.txt");
    }

    [Fact]
    public void Regular_expression_filter_is_unanchored_and_non_object_filters_pass_on()
    {
        // Both filters match "a.png.meta", but the value 5 is no object, so the search goes on to
        // the next one. That one matches in the middle of the path, and the space before its
        // bracket is allowed. The backslashes are escaped twice, for C# and for JSON, leaving the
        // expression \.png.
        _fs.With("_.zandral.bytes",
            "{ 'zandral.filter[*.meta]': 5, 'zandral.filter [re:\\\\.png]': { 'kind': 'png-ish' }, 'kind': 'plain' }");
        Assert.Equal("png-ish", Get("kind", "a.png.meta"));
        Assert.Equal("plain", Get("kind", "a.txt"));
    }

    /// <summary>
    /// Files paired with the x expected for the context "Android.hd". The nested hd section wins
    /// with 1, then the Android section's own x with 2. If Android lacks x, the outer hd section
    /// gives 3, and if no section fits, the file's own key gives 4.
    /// </summary>
    public static TheoryData<string, long> ContextCases => new()
    {
        { "{ 'zandral.context[Android]': { 'zandral.context[hd]': { 'x': 1 }, 'x': 2 }, 'zandral.context[hd]': { 'x': 3 }, 'x': 4 }", 1 },
        { "{ 'zandral.context[Android]': { 'x': 2 }, 'zandral.context[hd]': { 'x': 3 }, 'x': 4 }", 2 },
        { "{ 'zandral.context[Android]': { 'y': 2 }, 'zandral.context[hd]': { 'x': 3 }, 'x': 4 }", 3 },
        { "{ 'zandral.context[iOS]': { 'x': 2 }, 'x': 4 }", 4 },
    };

    [Theory]
    [MemberData(nameof(ContextCases))]
    public void Dotted_context_refines_from_the_outer_section_inward(string file, long expected)
    {
        _fs.With("_.zandral.bytes", file);
        Assert.Equal(expected, Get("x", "a.png", "Android.hd"));
        // Each file has an own x of 4, so an empty context and a null one must both skip the
        // sections.
        Assert.Equal(4L, Get("x", "a.png", ""));
        Assert.Equal(4L, Get("x", "a.png", null));
    }

    [Fact]
    public void Only_the_first_context_section_with_a_content_is_searched()
    {
        // Both keys mean context a; the space only keeps them apart as JSON keys. The search
        // enters the first, finds no x there and falls to the own key, so the 2 is never returned.
        _fs.With("_.zandral.bytes", "{ 'zandral.context[a]': { 'y': 1 }, 'zandral.context [a]': { 'x': 2 }, 'x': 3 }");
        Assert.Equal(3L, Get("x", "f", "a"));
    }

    [Fact]
    public void Context_section_that_is_not_an_object_searches_the_whole_file_with_the_rest()
    {
        // The section for a is not an object, so the whole file is searched again with the rest of
        // the context, "b". That reaches the section with 1 before the own key with 2.
        _fs.With("_.zandral.bytes", "{ 'zandral.context[a]': true, 'zandral.context[b]': { 'x': 1 }, 'x': 2 }");
        Assert.Equal(1L, Get("x", "f", "a.b"));
    }

    [Fact]
    public void Context_beats_filter_which_beats_the_own_key()
    {
        _fs.With("_.zandral.bytes",
            "{ 'zandral.filter[*]': { 'x': 'filter', 'zandral.context[e]': { 'x': 'filter-context' } }, 'zandral.context[c]': { 'x': 'context' }, 'x': 'own' }");
        Assert.Equal("context", Get("x", "f", "c"));
        Assert.Equal("filter", Get("x", "f"));
        // No section answers to "d", so it is dropped and the search goes on with "e", which the
        // filter's object holds.
        Assert.Equal("filter-context", Get("x", "f", "d.e"));
        _fs.With("g/_.zandral.bytes", "{ 'zandral.filter[*.png]': { 'x': 1 }, 'y': 'own' }");
        Assert.Equal("own", Get("y", "g/a.png")); // a filter lacking the key passes on to the own key
    }

    [Fact]
    public void Regex_groups_become_variables_of_the_value_found()
    {
        // {0} is the whole match, and {1} and {2} are its groups. The expression needs two names
        // below units, so "units/tank.png" does not match, and no name exists outside the filter.
        _fs.With("_.zandral.bytes",
            "{ 'zandral.filter[re:^units/(\\\\w+)/(\\\\w+)\\\\.png$]': { 'name': '{1}_{2}', 'all': '{0}' } }");
        Assert.Equal("tank_heavy", Get("name", "units/tank/heavy.png"));
        Assert.Equal("units/tank/heavy.png", Get("all", "units/tank/heavy.png"));
        Assert.Null(Get("name", "units/tank.png"));
    }

    /// <summary>
    /// A backslash before the brace stops the replacement and stays in the result. Unknown names
    /// and unclosed braces stay as written. Numbers and booleans are inserted as text, and a
    /// variable whose value holds another variable is resolved in turn, so {ref} becomes "{x}!" and
    /// then "X!".
    /// </summary>
    [Theory]
    [InlineData("\\\\{x}", "\\{x}")]
    [InlineData("{nosuch}-{x}", "{nosuch}-X")]
    [InlineData("open {x", "open {x")]
    [InlineData("{zandral.filename}", "heavy.png")]
    [InlineData("{zandral.filedir}", "units/tank")]
    [InlineData("{n}/{b}/{d}", "7/true/1.5")]
    [InlineData("{ref}", "X!")]
    [InlineData("{x}{x}", "XX")]
    public void Variables_in_string_values(string value, string expected)
    {
        _fs.With("_.zandral.bytes",
            "{ 'v': '" + value + "', 'x': 'X', 'n': 7, 'b': true, 'd': 1.5, 'ref': '{x}!' }");
        Assert.Equal(expected, Get("v", "units/tank/heavy.png"));
    }

    /// <summary>
    /// Variables are resolved when the value found is itself a string; the "{x}" inside the list
    /// comes back unchanged, although x exists.
    /// </summary>
    [Fact]
    public void Root_dir_and_strings_inside_lists_stay_as_written()
    {
        _fs.With("_.zandral.bytes", "{ 'r': '{zandral.rootdir}', 'list': ['{x}', 2], 'x': 'X' }");
        Assert.Equal(_fs.Root, Get("r", "a/b.png"));
        var list = Assert.IsType<List<object?>>(Get("list", "a/b.png"));
        Assert.Equal(new List<object?> { "{x}", 2L }, list);
    }

    [Fact]
    public void Values_convert_to_plain_kinds()
    {
        _fs.With("_.zandral.bytes", "{ 'i': 3, 'f': 2.5, 'b': false, 'm': { 'k': [1, { 'z': null }] } }");
        Assert.IsType<long>(Get("i", "a"));
        Assert.IsType<double>(Get("f", "a"));
        Assert.Equal(false, Get("b", "a"));
        var map = Assert.IsType<Dictionary<string, object?>>(Get("m", "a"));
        var inner = Assert.IsType<List<object?>>(map["k"]);
        Assert.Equal(1L, inner[0]);
        // Indexing would throw for a missing key, so this also proves that a JSON null stays in
        // the map as an entry.
        Assert.Null(Assert.IsType<Dictionary<string, object?>>(inner[1])["z"]);
    }

    /// <summary>
    /// The search order is the own file, its includes in the order listed, then the parent. The own
    /// null for hidden counts as found and ends the search. Include entries are relative to the
    /// including file's folder and may name a folder or a property file.
    /// </summary>
    [Fact]
    public void Includes_beat_the_parent_and_null_hides_both()
    {
        _fs.With("_.zandral.bytes", "{ 'shared': 'parent', 'hidden': 'parent', 'top': 'parent' }")
            .With("units/_.zandral.bytes", "{ 'zandral.include': ['../common', 'extra.zandral.bytes'], 'hidden': null }")
            .With("common/_.zandral.bytes", "{ 'shared': 'include', 'hidden': 'include' }")
            .With("units/extra.zandral.bytes", "{ 'second': 'extra', 'shared': 'second include' }");
        Assert.Equal("include", Get("shared", "units/a.png"));
        Assert.Equal("extra", Get("second", "units/a.png"));
        Assert.Null(Get("hidden", "units/a.png"));
        Assert.Equal("parent", Get("top", "units/a.png"));
        Assert.Equal("parent", Get("hidden", "other/a.png"));
    }

    [Fact]
    public void Included_files_are_searched_without_their_parents()
    {
        _fs.With("_.zandral.bytes", "{ }")
            .With("units/_.zandral.bytes", "{ 'zandral.include': ['../lib/sub'] }")
            .With("lib/_.zandral.bytes", "{ 'onlyInLibParent': 1 }")
            .With("lib/sub/_.zandral.bytes", "{ 'inSub': 2 }");
        Assert.Equal(2L, Get("inSub", "units/a"));
        Assert.Null(Get("onlyInLibParent", "units/a"));
    }

    /// <summary>
    /// The empty root file matters: it makes the compared path "units/a.png", which the first
    /// filter takes. Relative to the units folder the path would be "a.png", and the second filter
    /// would give 2.
    /// </summary>
    [Fact]
    public void Filters_match_paths_relative_to_the_topmost_file()
    {
        _fs.With("_.zandral.bytes", "{ }")
            .With("units/_.zandral.bytes", "{ 'zandral.filter[units/*.png]': { 'x': 1 }, 'zandral.filter[*.png]': { 'x': 2 } }");
        Assert.Equal(1L, Get("x", "units/a.png"));
    }

    /// <summary>
    /// Each folder includes the other, and both keys are still found. A key that neither file has
    /// ends in an exception here, not in null; the message may name either file, so just the root
    /// path is checked.
    /// </summary>
    [Fact]
    public void Include_cycle_loads_and_a_missing_property_fails_with_the_format_error()
    {
        _fs.With("a/_.zandral.bytes", "{ 'zandral.include': ['../b'], 'inA': 1 }")
            .With("b/_.zandral.bytes", "{ 'zandral.include': ['../a'], 'inB': 2 }");
        Assert.Equal(2L, Get("inB", "a/x"));
        Assert.Equal(1L, Get("inA", "b/x"));
        var ex = Assert.Throws<ZandralException>(() => Get("missing", "a/x"));
        Assert.StartsWith(_fs.PathOf("") , ex.Message);
        Assert.Contains(" : ", ex.Message);
        // The failed lookup left nothing behind: later lookups still work.
        Assert.Equal(1L, Get("inA", "a/x"));
    }

    /// <summary>
    /// The second file shows an indirect loop: x needs y, and y needs x again.
    /// </summary>
    [Theory]
    [InlineData("{ 'x': '{x}' }")]
    [InlineData("{ 'x': 'a{y}', 'y': 'b{x}' }")]
    public void Self_referencing_property_fails_with_the_format_error(string file)
    {
        _fs.With("_.zandral.bytes", file);
        var ex = Assert.Throws<ZandralException>(() => Get("x", "f"));
        Assert.StartsWith(_fs.PathOf("_.zandral.bytes") + " : ", ex.Message);
    }

    /// <summary>
    /// A key without a closing bracket fails like one with no bracket, and a null include is an
    /// error, not an absent one. The context "x" is passed because a malformed context key fails
    /// when a scan reaches it.
    /// </summary>
    [Theory]
    [InlineData("{ 'zandral.filter': { 'x': 1 } }", "zandral.filter must have content in brackets. Ex : zandral.filter[*.tga]")]
    [InlineData("{ 'zandral.filter[abc': { 'x': 1 } }", "zandral.filter must have content in brackets. Ex : zandral.filter[*.tga]")]
    [InlineData("{ 'zandral.context x': { } }", "zandral.context must have content in brackets. Ex : zandral.context[*.tga]")]
    [InlineData("{ 'zandral.include': 'one' }", "Invalid format for zandral.include, it must be an array of string. Ex : [\"include1\", \"include2\"]")]
    [InlineData("{ 'zandral.include': null }", "Invalid format for zandral.include, it must be an array of string. Ex : [\"include1\", \"include2\"]")]
    [InlineData("{ 'zandral.include': [1] }", "Invalid format for zandral.include, it must be an array of string. Ex : [\"include1\", \"include2\"]")]
    public void Malformed_keys_raise_the_library_error_naming_the_file(string file, string message)
    {
        _fs.With("_.zandral.bytes", file);
        var ex = Assert.Throws<ZandralException>(() => Get("x", "f", "x"));
        Assert.Equal(_fs.PathOf("_.zandral.bytes") + " : " + message, ex.Message);
    }

    /// <summary>
    /// Empty text is an error as well; it does not count as a file without properties.
    /// </summary>
    [Theory]
    [InlineData("{ 'x': ")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void Text_that_is_not_one_json_object_fails_the_load_naming_the_file(string text)
    {
        _fs.With("_.zandral.bytes", text);
        var ex = Assert.Throws<ZandralException>(() => Get("x", "f"));
        Assert.StartsWith(_fs.PathOf("_.zandral.bytes") + " : ", ex.Message);
    }

    [Fact]
    public void Malformed_include_attaches_the_conversion_error_and_missing_include_names_the_path()
    {
        _fs.With("a/_.zandral.bytes", "{ 'zandral.include': [3] }");
        // The entry 3 cannot be converted to a string, and that failure is kept as the inner
        // exception.
        Assert.IsType<InvalidCastException>(Assert.Throws<ZandralException>(() => Get("x", "a/f")).InnerException);

        _fs.With("b/_.zandral.bytes", "{ 'zandral.include': ['nothing-here'] }");
        var ex = Assert.Throws<ZandralException>(() => Get("x", "b/f"));
        Assert.EndsWith("Cannot include " + _fs.PathOf("b/nothing-here") + ", does not exist.", ex.Message);
    }

    [Fact]
    public void Bracket_error_is_raised_only_when_a_scan_reaches_the_key()
    {
        _fs.With("_.zandral.bytes", "{ 'x': 1, 'zandral.filter': 2 }");
        // The filter scan runs before the own key is read, so it reaches the malformed key first.
        Assert.Throws<ZandralException>(() => Get("x", "f"));
        // The order of the keys matters: the matching section comes first and has x, so the scan
        // ends before the malformed key.
        _fs.With("c/_.zandral.bytes", "{ 'zandral.context[a]': { 'x': 1 }, 'zandral.context': 2 }");
        Assert.Equal(1L, Get("x", "c/f", "a"));
    }

    [Fact]
    public void Paths_without_a_property_file_and_files_taken_as_they_are()
    {
        Assert.Null(Get("x", "nowhere/f.png"));
        _fs.With("dir/_.zandral.bytes", "{ 'x': 'folder' }")
            .With("dir/own.zandral.bytes", "{ 'x': 'own' }");
        // A path that is itself a property file is read directly, ahead of the folder's file.
        Assert.Equal("own", Get("x", "dir/own.zandral.bytes"));
        Assert.Equal("folder", Get("x", "dir/other.png"));
    }

    [Fact]
    public void Folder_file_is_loaded_once_for_every_path_it_governs()
    {
        _fs.With("units/_.zandral.bytes", "{ 'x': 1 }");
        Get("x", "units/a.png");
        Get("x", "units/b.png");
        Assert.Same(Zandral.Manager.Instance.GetZandral(_fs.PathOf("units/a.png")), Zandral.Manager.Instance.GetZandral(_fs.PathOf("units/c")));
        // Checked last, so the count covers both property lookups and both GetZandral calls.
        Assert.Equal(1, _fs.reads);
    }

    [Fact]
    public void Include_entries_resolve_built_in_variables_against_the_including_file()
    {
        // The variable gives the name of the including file, "_.zandral.bytes", not that of the
        // path asked for, "f". The entry thus names the folder "_.zandral.bytes.extra".
        _fs.With("_.zandral.bytes", "{ 'zandral.include': ['{zandral.filename}.extra'] }")
            .With("_.zandral.bytes.extra/_.zandral.bytes", "{ 'x': 'extra' }");
        Assert.Equal("extra", Get("x", "f"));
    }

    [Fact]
    public void Root_flag_and_parent_links()
    {
        // The flag makes the child a root but cuts nothing: it keeps its parent, and RootDir and
        // relative paths still start at the topmost folder. The top file counts as a root without
        // the flag, and a path outside the root comes back unchanged.
        _fs.With("_.zandral.bytes", "{ }").With("a/_.zandral.bytes", "{ 'zandral.root': true }");
        var child = Zandral.Manager.Instance.GetZandral(_fs.PathOf("a/f"))!;
        Assert.True(child.IsRoot);
        Assert.NotNull(child.Parent);
        Assert.Equal(_fs.Root, child.RootDir);
        Assert.Equal(_fs.Root + "/a", child.FileDir);
        Assert.Equal("a/f", child.GetRelativePathFromRoot(_fs.PathOf("a/f")));
        Assert.Equal("/elsewhere/f", child.GetRelativePathFromRoot("/elsewhere/f"));
        Assert.True(child.Parent!.IsRoot);
    }
}
