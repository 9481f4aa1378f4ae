using System.Collections.Concurrent;
using Vornel.Data;

namespace Vornel.Client.Data;

// The tables built on a worker thread: the parsing is most of a build's time, and a build touches nothing but its
// own texts and tables, so it runs beside the frames; the store takes the tables in on the main thread.
public partial class StaticData
{
    // Set on a worker's own store: the store whose records these are, which takes the tables when the build ends.
    private readonly StaticData? _owner;

    // The build of the build's own tables started ahead of the data step, on the first load.
    private TableBuild? _prepared;

    private StaticData(StaticData owner, Dictionary<string, string?> texts)
    {
        _owner = owner;
        _embeddedFolder = owner._embeddedFolder;
        foreach (var (table, text) in texts)
            _rawTexts[table] = text;
    }

    /// <summary>The store the built records read the other tables and the profile from.</summary>
    private StaticData RecordStore => _owner ?? this;

    /// <summary>
    /// Starts building, on a worker, the tables of the build's own data from the loaded references, ahead of the
    /// data step; <see cref="StartBuild"/> takes it when that step reads the same texts. Nothing without references.
    /// </summary>
    public TableBuild? PrepareBuild()
    {
        if (_prepared != null || _references is not { } references)
            return _prepared;
        var texts = new Dictionary<string, string?>(RawOrder.Length);
        foreach (var table in RawOrder)
        {
            if (ReferenceOf(references, table) is not { } asset)
                return null;
            texts[table] = asset.Text;
        }
        return _prepared = new TableBuild(this, texts);
    }

    /// <summary>
    /// A worker's build of the texts <see cref="LoadAllRaw"/> read: the prepared one when it read the very same
    /// texts, else one started now.
    /// </summary>
    public TableBuild StartBuild()
    {
        var prepared = _prepared;
        _prepared = null;
        return prepared != null && prepared.Reads(_rawTexts) ? prepared : new TableBuild(this, new Dictionary<string, string?>(_rawTexts));
    }

    // The tables of a finished build replace this store's, all at once.
    private void Adopt(StaticData built)
    {
        constants = built.constants;
        cards = built.cards;
        entities = built.entities;
        attacks = built.attacks;
        ultras = built.ultras;
        packs = built.packs;
        factions = built.factions;
        upgrades = built.upgrades;
        perks = built.perks;
        missions = built.missions;
        purchases = built.purchases;
        achievements = built.achievements;
        skins = built.skins;
        dailyGoals = built.dailyGoals;
        playerLevels = built.playerLevels;
        leagues = built.leagues;
        factionLevels = built.factionLevels;
        campaigns = built.campaigns;
        priorityPurchases = built.priorityPurchases;
        simulationStaticData = built.simulationStaticData;
        _playerLevelsJson = built._playerLevelsJson;
        (_constantsJson, _cardsJson, _entitiesJson, _attacksJson, _factionsJson, _ultrasJson) =
            (built._constantsJson, built._cardsJson, built._entitiesJson, built._attacksJson, built._factionsJson, built._ultrasJson);
        _mapsJson.Clear();
        foreach (var (map, json) in built._mapsJson)
            _mapsJson[map] = json;
    }

    /// <summary>
    /// One build of every table (<see cref="BuildAsync"/>) on a worker, into a store of its own whose records belong
    /// to the store that started it. Polled on the main thread: the pieces done so far, then the end, when
    /// <see cref="Adopt"/> hands the tables over or throws the build's <see cref="StaticDataException"/>.
    /// </summary>
    public sealed class TableBuild
    {
        private readonly StaticData _owner;
        private readonly Dictionary<string, string?> _texts;
        private readonly ConcurrentQueue<float> _pieces = new();
        private readonly Task<StaticData> _work;

        internal TableBuild(StaticData owner, Dictionary<string, string?> texts)
        {
            _owner = owner;
            _texts = texts;
            _work = Task.Run(() =>
            {
                var built = new StaticData(owner, texts);
                foreach (var increment in built.BuildAsync())
                    _pieces.Enqueue(increment);
                return built;
            });
        }

        /// <summary>The build has ended, built or failed.</summary>
        public bool IsDone => _work.IsCompleted;

        /// <summary>The weight of the next piece done and not taken yet (as <see cref="BuildAsync"/> yields it).</summary>
        public bool TryTakePiece(out float increment) => _pieces.TryDequeue(out increment);

        /// <summary>Once done: the built tables become the store's; a failed build throws its exception instead.</summary>
        public void Adopt()
        {
            if (!_work.IsCompleted)
                throw new InvalidOperationException("the build has not ended");
            _owner.Adopt(_work.GetAwaiter().GetResult());
        }

        internal bool Reads(Dictionary<string, string?> texts)
        {
            if (texts.Count != _texts.Count)
                return false;
            foreach (var (table, text) in texts)
                if (!_texts.TryGetValue(table, out var read) || !string.Equals(read, text, StringComparison.Ordinal))
                    return false;
            return true;
        }
    }
}
