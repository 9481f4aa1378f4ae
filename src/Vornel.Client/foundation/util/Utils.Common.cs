using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Foundation;

/// <summary>Small shared functions: null-safe event raising, numbers and vectors, loose JSON shapes, encodings.</summary>
public static partial class Utils
{
    /// <summary>The game's own name: its title, and the group of its notifications.</summary>
    public const string GAME_NAME = "Vornel";

    private static System.Random? _random;

    public static void Fire(Action? callback) => callback?.Invoke();

    public static void Fire<T>(Action<T>? callback, T value) => callback?.Invoke(value);

    public static void Fire<T1, T2>(Action<T1, T2>? callback, T1 value1, T2 value2) => callback?.Invoke(value1, value2);

    public static void Fire<T1, T2, T3>(Action<T1, T2, T3>? callback, T1 value1, T2 value2, T3 value3) =>
        callback?.Invoke(value1, value2, value3);

    public static void Fire<T1, T2, T3, T4>(Action<T1, T2, T3, T4>? callback, T1 value1, T2 value2, T3 value3,
        T4 value4) => callback?.Invoke(value1, value2, value3, value4);

    public static void Fire(EventHandler? handler, object? sender) => handler?.Invoke(sender, EventArgs.Empty);

    public static void Fire<TArgs>(EventHandler<TArgs>? handler, object? sender, TArgs args) =>
        handler?.Invoke(sender, args);

    public static TResult Fire<TResult>(Func<TResult>? function) => function == null ? default! : function();

    public static TResult Fire<T, TResult>(Func<T, TResult>? function, T value) =>
        function == null ? default! : function(value);

    /// <summary>When min is above max the result is min.</summary>
    public static float Clamp(float value, float min, float max) => Math.Max(min, Math.Min(max, value));

    public static bool InaccurateEquals(Vector2 a, Vector2 b) => InaccurateEquals(a, b, float.Epsilon);

    /// <summary>The variance bounds the squared distance.</summary>
    public static bool InaccurateEquals(Vector2 a, Vector2 b, float variance) =>
        Vector2.DistanceSquared(a, b) < variance;

    public static bool InaccurateEquals(Vector3 a, Vector3 b) => InaccurateEquals(a, b, float.Epsilon);

    public static bool InaccurateEquals(Vector3 a, Vector3 b, float variance) =>
        Vector3.DistanceSquared(a, b) < variance;

    /// <summary>Here the variance bounds the plain difference, not its square.</summary>
    public static bool InaccurateEquals(float f1, float f2, float variance) => Math.Abs(f1 - f2) < variance;

    public static Vector3 SmoothStep(Vector3 first, Vector3 second, float lerp)
    {
        var t = Math.Clamp(lerp, 0f, 1f);
        t = t * t * (3f - 2f * t);
        return first + (second - first) * t;
    }

    public static Vector3 ToVector3(FixedV3 v) =>
        new((float)v.x.ToDouble(), (float)v.y.ToDouble(), (float)v.z.ToDouble());

    public static Vector3 Vector3FromFixed(FixedV3 v) => new((float)v.x, (float)v.y, (float)v.z);

    /// <summary>Only thousandths survive: each component is truncated to whole thousandths toward zero.</summary>
    public static FixedV3 FixedV3FromVector3(Vector3 v) =>
        FixedV3.Create(Thousandths(v.X), Thousandths(v.Y), Thousandths(v.Z));

    private static Fixed Thousandths(float c) => Fixed.Create((int)(c * 1000)) / 1000;

    /// <summary>Shared generator, seeded from the millisecond part of the clock on first use.</summary>
    public static System.Random Random => _random ??= new System.Random(DateTime.UtcNow.Millisecond);

    /// <summary>Starts the shared generator over from a seed, so that what it draws (an offline match's seed) repeats.</summary>
    internal static void SeedRandom(int seed) => _random = new System.Random(seed);

    public static T RandomPick<T>(IList<T> list) => list.Count == 0 ? default! : list[Random.Next(0, list.Count)];

    public static Dictionary<string, object?>? TryGetDict(object? o) => o as Dictionary<string, object?>;

    public static List<object?>? TryGetList(object? o) => o switch
    {
        List<object?> list => list,
        object?[] array => new List<object?>(array),
        _ => null,
    };

    /// <summary>Keys and values alternate; a later pair with the same key replaces an earlier one.</summary>
    public static Dictionary<string, object?> ArrayToDict(object?[] data)
    {
        if (data.Length % 2 != 0)
            throw new ArgumentException("Array must be have even length");
        var dict = new Dictionary<string, object?>();
        for (var i = 0; i < data.Length; i += 2)
            dict[data[i]?.ToString() ?? ""] = data[i + 1];
        return dict;
    }

    public static object?[] DictToFlatArray(IDictionary<string, string> d)
    {
        var array = new object?[d.Count * 2];
        var i = 0;
        foreach (var pair in d)
        {
            array[i++] = pair.Key;
            array[i++] = pair.Value;
        }
        return array;
    }

    public static string Base64Encode(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    public static byte[] Base64Decode(string s) => Convert.FromBase64String(s);

    public static string MD5Encode(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));

    /// <summary>
    /// Destroys a child through its UI control (shut down, maybe pooled) and answers true when it carries one; the
    /// UI framework installs this. Children without a control are destroyed as scene objects.
    /// </summary>
    public static Func<SceneObject, bool> TryDestroyControl { get; set; } = static _ => false;

    /// <summary>The Android API level as the platform bridge reads it; 0 off Android.</summary>
    public static Func<int> AndroidApiLevel { get; set; } = static () => 0;

    /// <summary>Destroys every child, last first.</summary>
    public static void DestroyChildren(SceneObject parent)
    {
        var transform = parent.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).SceneObject;
            if (!TryDestroyControl(child))
                SceneObject.Destroy(child);
        }
    }

    /// <summary>
    /// The world camera of the first UI canvas found on the object or one of its parents; null when none carries one.
    /// </summary>
    public static Vornel.Engine.Rendering.Camera? FindCamera(SceneObject start)
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Vornel.Engine.UI.Canvas>();
            if (canvas != null)
                return canvas.Camera;
        }
        return null;
    }

    public static int getAndroidApiVersion() => AndroidApiLevel();

    /// <summary>Asks the engine to end the application.</summary>
    public static void Quit() => EngineHost.Current?.Quit();
}
