using System.Reflection;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

/// <summary>
/// Finds every builder marked <see cref="UiTemplateAttribute"/>, <see cref="UiTemplatePatternAttribute"/>,
/// <see cref="UiGraphAttribute"/> or <see cref="UiSetupAttribute"/> in an assembly and registers it, once per
/// assembly; and fills the reference holders' fields from the templates that claim them. A new screen's template
/// is found where it stands, beside its control.
/// </summary>
public static class TemplateRegistry
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly object _lock = new();
    private static readonly HashSet<Assembly> _scanned = new();
    private static readonly Dictionary<Assembly, Task<Builder[]>> _scans = new();
    private static readonly Dictionary<(Type holder, string field), Template> _claims = new();
    // Per holder: the fields claimed by templates whose root control is of a class, by that class.
    private static readonly Dictionary<Type, Dictionary<Type, FieldInfo[]>> _fieldsByClass = new();

    /// <summary>Registers the client's own builders.</summary>
    public static void RegisterAll() => Register(typeof(TemplateRegistry).Assembly);

    /// <summary>
    /// Starts looking for the client's builders on a worker thread, for a later <see cref="RegisterAll"/>: reading
    /// every type's methods and attributes is most of the registration's time, and it touches nothing of the game.
    /// </summary>
    public static void PrefetchAll() => Prefetch(typeof(TemplateRegistry).Assembly);

    private static void Prefetch(Assembly assembly)
    {
        lock (_lock)
            if (!_scanned.Contains(assembly) && !_scans.ContainsKey(assembly))
                _scans.Add(assembly, Task.Run(() => Builders(assembly)));
    }

    /// <summary>Registers the builders of an assembly (later calls for it do nothing): set-ups first, then graphs and templates.</summary>
    public static void Register(Assembly assembly)
    {
        lock (_lock)
        {
            if (!_scanned.Add(assembly))
                return;
            var builders = _scans.Remove(assembly, out var scan) ? scan.GetAwaiter().GetResult() : Builders(assembly);
            foreach (var (m, marks) in builders)
                if (marks.Any(static a => a is UiSetupAttribute))
                    m.CreateDelegate<Action>()();
            foreach (var (m, marks) in builders)
            {
                if (marks.OfType<UiGraphAttribute>().FirstOrDefault() is { } graph)
                    AnimationAssets.RegisterGraph(graph.Path, m.CreateDelegate<Func<AnimationGraph>>());
                if (marks.OfType<UiTemplatePatternAttribute>().FirstOrDefault() is { } pattern &&
                    !Templates.PatternPrefixes.Contains(AssetPath.Normalize(pattern.Prefix)))
                    Templates.RegisterPattern(pattern.Prefix, m.CreateDelegate<Action<SceneObject, string>>(), pattern.RectRoot);
                foreach (var t in marks.OfType<UiTemplateAttribute>())
                    Add(t, m);
            }
        }
    }

    // A marked builder with its attributes, read once.
    private readonly record struct Builder(MethodInfo Method, Attribute[] Marks);

    // The marked builders of an assembly, in the order of their types' and their own names.
    private static Builder[] Builders(Assembly assembly) =>
        assembly.GetTypes().SelectMany(static t => t.GetMethods(Statics))
            .Select(static m => new Builder(m, m.GetCustomAttributes().Where(static a => a is UiTemplateAttribute or
                UiTemplatePatternAttribute or UiGraphAttribute or UiSetupAttribute).ToArray()))
            .Where(static b => b.Marks.Length > 0)
            .OrderBy(static b => b.Method.DeclaringType!.FullName, StringComparer.Ordinal).ThenBy(static b => b.Method.Name, StringComparer.Ordinal)
            .ToArray();

    private static void Add(UiTemplateAttribute attribute, MethodInfo method)
    {
        var template = Templates.IsRegistered(attribute.Path)
            ? Templates.Find(attribute.Path)!
            : Templates.Register(attribute.Path, method.CreateDelegate<Action<SceneObject>>(), attribute.RectRoot);
        if (attribute.Holder is not { } holder)
            return;
        var field = attribute.Field ?? throw new InvalidOperationException($"{Name(method)} names a holder but no field.");
        if (holder.GetField(field, BindingFlags.Instance | BindingFlags.Public) == null)
            throw new InvalidOperationException($"{Name(method)} claims {holder.Name}.{field}, which does not exist.");
        if (!_claims.TryAdd((holder, field), template))
            throw new InvalidOperationException($"{holder.Name}.{field} is claimed twice: by \"{_claims[(holder, field)].Path}\" and \"{template.Path}\".");
        _fieldsByClass.Remove(holder);
    }

    private static string Name(MethodInfo m) => m.DeclaringType!.Name + "." + m.Name;

    /// <summary>The template that claims the holder's field, or none.</summary>
    public static Template? Claim(Type holder, string field)
    {
        lock (_lock)
            return _claims.GetValueOrDefault((holder, field));
    }

    /// <summary>
    /// The holder's fields claimed by a template whose root control is exactly of the class, in the holder's order;
    /// none when no template of that class is handed out there. Worked out once per holder from the claims.
    /// </summary>
    public static FieldInfo[] FieldsOf(Type holder, Type control)
    {
        lock (_lock)
        {
            if (!_fieldsByClass.TryGetValue(holder, out var byClass))
            {
                byClass = holder.GetFields(BindingFlags.Instance | BindingFlags.Public)
                    .Where(static f => typeof(Component).IsAssignableFrom(f.FieldType))
                    .Select(f => (Field: f, Template: _claims.GetValueOrDefault((holder, f.Name))))
                    .Where(static c => c.Template != null)
                    .GroupBy(static c => Control.TemplateOf(c.Template!, c.Field.FieldType).GetType())
                    .ToDictionary(static g => g.Key, static g => g.Select(static c => c.Field).ToArray());
                _fieldsByClass[holder] = byClass;
            }
            return byClass.GetValueOrDefault(control) ?? [];
        }
    }

    /// <summary>
    /// Puts in each field of the holder the template that claims it, as the field's type; a field no template claims
    /// gets its stand-in window where it is marked <see cref="StandInAttribute"/>, and stays empty otherwise.
    /// </summary>
    public static void Fill(Control holder)
    {
        var type = holder.GetType();
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!typeof(Component).IsAssignableFrom(field.FieldType))
                continue;
            if (Claim(type, field.Name) is { } template)
                field.SetValue(holder, Control.TemplateOf(template, field.FieldType));
            else if (field.GetCustomAttribute<StandInAttribute>() is { } standIn)
                field.SetValue(holder, StandInWindowControl.Template(char.ToUpperInvariant(field.Name[0]) + field.Name[1..],
                    standIn.Type ?? typeof(StandInWindowControl)));
        }
    }
}
