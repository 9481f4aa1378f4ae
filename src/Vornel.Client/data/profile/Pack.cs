namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>The box the server is opening for the player: its type, its gains and its cards and skins.</summary>
public class Pack : ServerObject
{
    public sealed class PackElement : IComparable<PackElement>
    {
        public enum PackElementType
        {
            Card = 0,
            Skin = 1,
            Currency = 2,
        }

        public string name;
        public int qty;
        public int index;
        public int set;
        public PackElementType type;

        public PackElement(string name, int qty, PackElementType type, int index, int set)
        {
            this.name = name;
            this.qty = qty;
            this.type = type;
            this.index = index;
            this.set = set;
        }

        /// <summary>Cards before skins before currencies, then by index, then by set.</summary>
        public int CompareTo(PackElement? other)
        {
            if (other is null)
                return 1;
            var c = type.CompareTo(other.type);
            if (c != 0)
                return c;
            c = index.CompareTo(other.index);
            return c != 0 ? c : set.CompareTo(other.set);
        }
    }

    /// <summary>Uid of the box type being opened; holds nothing until the key is read.</summary>
    public readonly ObservableProperty<string?> current = new();

    public int goldGain;
    public int gemsGain;

    /// <summary>Card uid to quantity.</summary>
    public readonly Dictionary<string, int> cards = new();

    /// <summary>Skin uid to 1.</summary>
    public readonly Dictionary<string, int> skins = new();

    /// <summary>Every card and skin of the box, in presentation order.</summary>
    public readonly List<PackElement> elements = new();

    /// <summary>
    /// A malformed "cards" or "skins" entry (not an object, or without a numeric "qty", "index" and "set") stops
    /// the read with a <see cref="FormatException"/>, leaving the elements read so far.
    /// </summary>
    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "current", current);
        ProfileFields.Read(src, "goldGain", ref goldGain);
        ProfileFields.Read(src, "gemsGain", ref gemsGain);
        cards.Clear();
        elements.Clear();
        if (GetDictionaryFromSource(src, "cards") is { } cardEntries)
            foreach (var (uid, value) in cardEntries)
            {
                var (qty, index, set) = ReadEntry("cards", uid, value);
                cards[uid] = qty;
                elements.Add(new PackElement(uid, qty, PackElement.PackElementType.Card, index, set));
            }
        skins.Clear();
        if (GetDictionaryFromSource(src, "skins") is { } skinEntries)
            foreach (var (uid, value) in skinEntries)
            {
                var (qty, index, set) = ReadEntry("skins", uid, value);
                skins[uid] = 1;
                elements.Add(new PackElement(uid, qty, PackElement.PackElementType.Skin, index, set));
            }
        elements.Sort();
    }

    internal void Reset()
    {
        current.Value = null;
        goldGain = gemsGain = 0;
        cards.Clear();
        skins.Clear();
        elements.Clear();
    }

    private static (int qty, int index, int set) ReadEntry(string group, string uid, object? value)
    {
        if (value is not Dictionary<string, object?> entry)
            throw new FormatException($"pack {group} \"{uid}\" is not an object");
        return (Field(entry, group, uid, "qty"), Field(entry, group, uid, "index"), Field(entry, group, uid, "set"));
    }

    private static int Field(Dictionary<string, object?> entry, string group, string uid, string key)
    {
        if (!entry.TryGetValue(key, out var v))
            throw new FormatException($"pack {group} \"{uid}\" has no \"{key}\"");
        return ToInt(v);
    }
}
