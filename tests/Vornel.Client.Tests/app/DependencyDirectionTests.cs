/*
 * Reads the compiled client's metadata and IL, turns mentions of one top-level type by another
 * into Arrow pairs, and holds them against the Allowed table. Arrows walks the type definitions
 * and collects target handles, using Provider to decode signatures and the opcode tables to step
 * through method bodies. NameOf then folds nested and compiler-made types into the type that holds
 * them, and FolderOf maps a name to its folder. The table is also compared with the architecture
 * page, so a rule has to be changed in both places.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Vornel.Tests.App;

using Vornel.Client.App;
using Vornel.Tests.Data;

/// <summary>
/// The direction in which the client's top folders depend on one another (docs/architecture.md, "Dependencies"),
/// read from the compiled client: each type's base types, fields, signatures and what its method bodies name.
/// </summary>
public partial class DependencyDirectionTests
{
    /// <summary>
    /// Must stay above Allowed: static fields are initialised in the order they are written, and
    /// Allowed spreads this array while it is built.
    /// </summary>
    private static readonly string[] Lower = ["foundation", "data", "net", "match", "battlefield"];

    // The folders each folder may depend on, besides itself.
    internal static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["foundation"] = [],
        ["data"] = ["foundation"],
        ["net"] = ["foundation"],
        ["match"] = ["foundation", "data", "net"],
        ["battlefield"] = ["foundation", "data", "net"],
        ["alliance"] = Lower,
        // One layer: the lessons and missions drive the screens and the HUD, which host the lessons.
        ["ui"] = [.. Lower, "alliance", "scripted"],
        ["scripted"] = [.. Lower, "ui", "alliance"],
        ["app"] = [.. Lower, "ui", "alliance", "scripted"],
        ["devtools"] = [.. Lower, "ui", "alliance", "scripted", "app"],
    };

    [Fact]
    public void Every_arrow_between_the_clients_folders_is_one_the_picture_allows()
    {
        // Arrows leaves out pairs within one folder, so Allowed need not list a folder under
        // itself. A type in an unlisted folder makes the lookup throw; the next test reports such
        // types by name.
        var wrong = Arrows(typeof(Game).Assembly.Location).Where(a => !Allowed[a.FromFolder].Contains(a.ToFolder))
            .Select(a => a.Line).Order(StringComparer.Ordinal).ToList();
        Assert.True(wrong.Count == 0, $"Arrows the picture does not allow ({wrong.Count}):\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Every_type_of_the_client_sits_in_a_folder_the_picture_names()
    {
        using var pe = new PEReader(File.OpenRead(typeof(Game).Assembly.Location));
        var reader = pe.GetMetadataReader();
        // Nested types sit where their outer type sits, so only top-level ones are checked. A type
        // directly in Vornel.Client, or in no namespace, gets a null folder from FolderOf and
        // counts as a stray.
        var strays = reader.TypeDefinitions.Select(h => reader.GetTypeDefinition(h))
            .Where(t => t.GetDeclaringType().IsNil && !reader.GetString(t.Name).StartsWith('<'))
            .Select(t => reader.GetString(t.Namespace) + "." + reader.GetString(t.Name))
            .Where(n => FolderOf(n) is not { } folder || !Allowed.ContainsKey(folder))
            .ToList();
        Assert.Empty(strays);
    }

    [Fact]
    public void The_architecture_pages_list_is_the_tests_rules()
    {
        var page = File.ReadAllLines(Path.Combine(GameDataTests.Folder, "..", "..", "docs", "architecture.md"));
        // The section ends at the next "## " heading; a "### " heading does not end it, since its
        // third character is not a space.
        var section = page.SkipWhile(static l => l != "## Dependencies").Skip(1).TakeWhile(static l => !l.StartsWith("## "));
        // "- `folder`: `a`, `b`" with its continuation lines; every name in backticks after the first is allowed.
        var rules = new Dictionary<string, string[]>();
        string? folder = null;
        // Takes bullet lines and indented lines that are not blank; other prose in the section is
        // passed over.
        foreach (var line in section.Where(static l => l.StartsWith("- `") || l.StartsWith("  ") && l.Trim().Length > 0))
        {
            // Only lower-case names in backticks match, so a type name such as `Game` on these
            // lines is not taken for a folder.
            var names = BacktickedName().Matches(line).Select(static m => m.Groups[1].Value).ToArray();
            if (line.StartsWith("- `"))
                rules[folder = names[0]] = names[1..];
            else if (folder != null)
                rules[folder] = [.. rules[folder], .. names];
        }
        // Sorted on both sides, so the page may list folders in any order. The keys are compared
        // first, so the lookup by key below finds each folder.
        Assert.Equal(Allowed.Keys.Order(), rules.Keys.Order());
        Assert.All(Allowed, r => Assert.Equal(r.Value.Order(), rules[r.Key].Order()));
    }

    [GeneratedRegex("`([a-z]+)`")]
    private static partial Regex BacktickedName();

    /// <summary>
    /// A plus sign joins as a dot does, because metadata names write a nested type as
    /// "Outer+Inner".
    /// </summary>
    [GeneratedRegex(@"[A-Za-z_]\w*(?:[.+][A-Za-z_]\w*)+")]
    private static partial Regex DottedName();

    [Fact]
    public void A_reference_from_a_method_body_counts_as_an_arrow()
    {
        // The closure's and the lambda's references belong to the type that holds them.
        var arrows = Arrows(typeof(Game).Assembly.Location).ToList();
        // Pins one arrow that has to be found. If the reader found nothing, the test of the
        // allowed arrows would pass on an empty list.
        Assert.Contains(arrows, a => a.From == "App.Game" && a.To == "Foundation.Debug");
        Assert.All(arrows, a => Assert.DoesNotContain('<', a.From));
    }

    /// <summary>
    /// A record struct compares by value, so the HashSet in Arrows keeps one arrow however often a
    /// type names another.
    /// </summary>
    internal readonly record struct Arrow(string From, string To)
    {
        public string FromFolder => FolderOf(From)!;
        public string ToFolder => FolderOf(To)!;
        public string Line => From + " -> " + To;
    }

    // A type's top folder: the first part of its namespace below the client's; Zandral sits in foundation.
    private static string? FolderOf(string name)
    {
        // Accepts full names and those NameOf has already shortened: "Vornel.Client.Ui.Hub.X" and
        // "Ui.Hub.X" both give "ui". A name with no dot, or starting with one, has no folder and
        // gives null.
        if (name.StartsWith("Zandral.", StringComparison.Ordinal))
            return "foundation";
        if (name.StartsWith("Vornel.Client.", StringComparison.Ordinal))
            name = name["Vornel.Client.".Length..];
        var dot = name.IndexOf('.');
        return dot > 0 ? name[..dot].ToLowerInvariant() : null;
    }

    /// <summary>
    /// Every pair of top-level types of different folders where the first names the second, in code or by a type's
    /// full name in text (an attribute's <c>typeof</c>, a <c>Type.GetType("…")</c>).
    /// </summary>
    internal static IEnumerable<Arrow> Arrows(string assembly, Func<string, string?>? folderOf = null)
    {
        folderOf ??= FolderOf;
        // The metadata reader works on memory that pe owns, so the result is collected in full
        // before returning instead of being yielded lazily.
        using var pe = new PEReader(File.OpenRead(assembly));
        var reader = pe.GetMetadataReader();
        var names = new Dictionary<TypeDefinitionHandle, string?>();
        var provider = new Provider();
        var found = new HashSet<Arrow>();
        // Lets a type's name found in text be turned back into its handle; see Named.
        var byFullName = reader.TypeDefinitions.ToDictionary(FullName, static h => h);

        foreach (var handle in reader.TypeDefinitions)
        {
            var from = NameOf(handle);
            if (from == null)
                continue;
            // One set for each type definition. The local functions below add to it by capture,
            // which is why they are declared inside the loop.
            var targets = new HashSet<TypeDefinitionHandle>();
            var type = reader.GetTypeDefinition(handle);
            // The base type is nil for an interface, which Add ignores.
            Add(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations())
                Add(reader.GetInterfaceImplementation(i).Interface);
            foreach (var p in type.GetGenericParameters())
                foreach (var c in reader.GetGenericParameter(p).GetConstraints())
                    Add(reader.GetGenericParameterConstraint(c).Type);
            Attributes(type.GetCustomAttributes());
            foreach (var f in type.GetFields())
            {
                var field = reader.GetFieldDefinition(f);
                targets.UnionWith(field.DecodeSignature(provider, null));
                Attributes(field.GetCustomAttributes());
            }
            foreach (var p in type.GetProperties())
                Signature(reader.GetPropertyDefinition(p).DecodeSignature(provider, null));
            foreach (var e in type.GetEvents())
                Add(reader.GetEventDefinition(e).Type);
            foreach (var m in type.GetMethods())
            {
                var method = reader.GetMethodDefinition(m);
                Signature(method.DecodeSignature(provider, null));
                Attributes(method.GetCustomAttributes());
                // An address of 0 means the method has no IL body, as with abstract and extern
                // methods.
                if (method.RelativeVirtualAddress != 0)
                    Body(pe.GetMethodBody(method.RelativeVirtualAddress));
            }

            // Targets are reduced to their top-level types only here. A closure nested in Game
            // therefore yields arrows from "App.Game", and references inside one folder, its own
            // included, drop out.
            foreach (var target in targets)
                if (NameOf(target) is { } to && folderOf(from) != folderOf(to))
                    found.Add(new Arrow(from, to));

            void Add(EntityHandle h)
            {
                if (h.IsNil)
                    return;
                // Kinds without a case are ignored. That is how a TypeReference, a type of another
                // assembly, drops out.
                switch (h.Kind)
                {
                    case HandleKind.TypeDefinition:
                        targets.Add((TypeDefinitionHandle)h);
                        break;
                    case HandleKind.TypeSpecification:
                        targets.UnionWith(reader.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(provider, null));
                        break;
                    // Using a field counts its owner and the types in its signature, while the
                    // method case below counts only the declaring type.
                    case HandleKind.FieldDefinition:
                        var field = reader.GetFieldDefinition((FieldDefinitionHandle)h);
                        targets.Add(field.GetDeclaringType());
                        targets.UnionWith(field.DecodeSignature(provider, null));
                        break;
                    case HandleKind.MethodDefinition:
                        targets.Add(reader.GetMethodDefinition((MethodDefinitionHandle)h).GetDeclaringType());
                        break;
                    // The parent may be a generic instantiation of a client type, so it goes
                    // through Add again to be decoded.
                    case HandleKind.MemberReference:
                        Add(reader.GetMemberReference((MemberReferenceHandle)h).Parent);
                        break;
                    // A call such as M<Game>() names both the method's owner and its type
                    // arguments.
                    case HandleKind.MethodSpecification:
                        var spec = reader.GetMethodSpecification((MethodSpecificationHandle)h);
                        Add(spec.Method);
                        targets.UnionWith(spec.DecodeSignature(provider, null).SelectMany(static t => t));
                        break;
                }
            }

            void Signature(MethodSignature<TypeDefinitionHandle[]> s)
            {
                targets.UnionWith(s.ReturnType);
                foreach (var p in s.ParameterTypes)
                    targets.UnionWith(p);
            }

            void Attributes(CustomAttributeHandleCollection attributes)
            {
                foreach (var a in attributes)
                {
                    var attribute = reader.GetCustomAttribute(a);
                    // The constructor's declaring type is the attribute class, so applying an
                    // attribute is itself an arrow to it.
                    Add(attribute.Constructor);
                    // A typeof argument is kept as the type's name, as a string argument is.
                    foreach (Match name in DottedName().Matches(System.Text.Encoding.UTF8.GetString(reader.GetBlobBytes(attribute.Value))))
                        Named(name.Value);
                }
            }

            // A client type's full name ("Vornel.Client.App.Game", "…+Nested", maybe with its assembly after a comma).
            void Named(string text)
            {
                // Cuts off an assembly or generic arguments: "Vornel.Client.App.Game,
                // Vornel.Client" becomes "Vornel.Client.App.Game". Text that is no full type name
                // finds nothing, so ordinary strings can be passed in freely.
                var end = text.IndexOfAny([',', '[']);
                if (byFullName.TryGetValue((end < 0 ? text : text[..end]).Trim(), out var named))
                    targets.Add(named);
            }

            void Body(MethodBodyBlock body)
            {
                // Locals are listed in a signature of their own, and a type may appear there
                // without being named by any instruction.
                if (!body.LocalSignature.IsNil)
                    foreach (var local in reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null))
                        targets.UnionWith(local);
                var il = body.GetILReader();
                // Each pass must consume exactly one instruction with its operand. A wrong size
                // would make the next operand byte be read as an opcode and spoil the rest of the
                // body.
                while (il.RemainingBytes > 0)
                {
                    var code = il.ReadByte();
                    // 0xFE introduces a two-byte opcode: ceq is FE 01 and is looked up as
                    // TwoByte[1].
                    var op = code == 0xFE ? TwoByte[il.ReadByte()] : OneByte[code];
                    switch (op.OperandType)
                    {
                        case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                            Add(MetadataTokens.EntityHandle(il.ReadInt32()));
                            break;
                        case OperandType.InlineString:
                            // A string token carries 0x70 in its top byte and the heap offset in
                            // the lower 24 bits, so 0x70000001 is masked to offset 1.
                            Named(reader.GetUserString(MetadataTokens.UserStringHandle(il.ReadInt32() & 0xFFFFFF)));
                            break;
                        case OperandType.InlineSwitch:
                            // The operand is a count followed by that many 4-byte jump offsets:
                            // with 3 branches, 12 more bytes are skipped after the count.
                            var branches = il.ReadInt32();
                            il.Offset += 4 * branches;
                            break;
                        default:
                            il.Offset += OperandSize(op.OperandType);
                            break;
                    }
                }
            }
        }
        return found;

        // Builds names in reflection's form, "Namespace.Outer+Inner", so that they match the text
        // of typeof arguments and Type.GetType calls.
        string FullName(TypeDefinitionHandle handle)
        {
            var type = reader.GetTypeDefinition(handle);
            var name = reader.GetString(type.Name);
            return type.GetDeclaringType() is { IsNil: false } outer ? FullName(outer) + "+" + name
                : reader.GetString(type.Namespace) is { Length: > 0 } ns ? ns + "." + name : name;
        }

        // The namespace and name, below the client's own, of the top-level type that holds the given one; none for a
        // type the compiler made at the top level.
        string? NameOf(TypeDefinitionHandle handle)
        {
            // A null name is cached too, so TryGetValue decides by the key and not by the value.
            if (names.TryGetValue(handle, out var name))
                return name;
            var top = reader.GetTypeDefinition(handle);
            // Climbs to the outermost type, so a lambda's closure class takes the name of the
            // class it was written in.
            while (!top.GetDeclaringType().IsNil)
                top = reader.GetTypeDefinition(top.GetDeclaringType());
            var ns = reader.GetString(top.Namespace);
            var full = ns + "." + reader.GetString(top.Name);
            // "Vornel.Client.App.Game" becomes "App.Game"; a name outside that prefix, such as one
            // in Zandral, stays whole for FolderOf to recognise.
            name = ns.Length == 0 || reader.GetString(top.Name).StartsWith('<') ? null
                : full.StartsWith("Vornel.Client.", StringComparison.Ordinal) ? full["Vornel.Client.".Length..] : full;
            return names[handle] = name;
        }
    }

    /// <summary>
    /// Bytes to skip after an opcode. The default of 4 covers long branches, 32-bit integers and
    /// floats, and signature tokens. InlineSwitch has a variable length and is handled in Body
    /// before this is reached.
    /// </summary>
    private static int OperandSize(OperandType type) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    /// <summary>
    /// Fills both tables from the public fields of OpCodes. It runs after the field initialisers,
    /// so the arrays already exist. The cast keeps the low byte of the value: ceq, 0xFE01, lands at
    /// index 1 of TwoByte.
    /// </summary>
    static DependencyDirectionTests()
    {
        foreach (var f in typeof(OpCodes).GetFields())
            if (f.GetValue(null) is OpCode op)
                (op.Size == 1 ? OneByte : TwoByte)[(byte)op.Value] = op;
    }

    // Decodes a signature into the client's own types it names; the other assemblies' types are left out.
    private sealed class Provider : ISignatureTypeProvider<TypeDefinitionHandle[], object?>
    {
        /// <summary>
        /// Arrays, references, pinned locals and pointers name nothing beyond their element type,
        /// so that type's list is passed on unchanged.
        /// </summary>
        public TypeDefinitionHandle[] GetArrayType(TypeDefinitionHandle[] elementType, ArrayShape shape) => elementType;
        public TypeDefinitionHandle[] GetByReferenceType(TypeDefinitionHandle[] elementType) => elementType;
        public TypeDefinitionHandle[] GetPinnedType(TypeDefinitionHandle[] elementType) => elementType;
        public TypeDefinitionHandle[] GetPointerType(TypeDefinitionHandle[] elementType) => elementType;
        public TypeDefinitionHandle[] GetSZArrayType(TypeDefinitionHandle[] elementType) => elementType;
        public TypeDefinitionHandle[] GetModifiedType(TypeDefinitionHandle[] modifier, TypeDefinitionHandle[] unmodifiedType, bool isRequired) => unmodifiedType;
        /// <summary>
        /// Joins the generic type with its arguments. For List&lt;Game&gt; the list type, from
        /// another assembly, gives nothing and the argument gives Game, so the result is just Game.
        /// </summary>
        public TypeDefinitionHandle[] GetGenericInstantiation(TypeDefinitionHandle[] genericType, ImmutableArray<TypeDefinitionHandle[]> typeArguments) =>
            [.. genericType, .. typeArguments.SelectMany(static t => t)];
        public TypeDefinitionHandle[] GetFunctionPointerType(MethodSignature<TypeDefinitionHandle[]> signature) =>
            [.. signature.ReturnType, .. signature.ParameterTypes.SelectMany(static t => t)];
        /// <summary>
        /// A type parameter names no type by itself; Arrows reads the constraints of a type's own
        /// parameters separately.
        /// </summary>
        public TypeDefinitionHandle[] GetGenericMethodParameter(object? genericContext, int index) => [];
        public TypeDefinitionHandle[] GetGenericTypeParameter(object? genericContext, int index) => [];
        public TypeDefinitionHandle[] GetPrimitiveType(PrimitiveTypeCode typeCode) => [];
        public TypeDefinitionHandle[] GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => [];
        public TypeDefinitionHandle[] GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];
        public TypeDefinitionHandle[] GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
    }
}
