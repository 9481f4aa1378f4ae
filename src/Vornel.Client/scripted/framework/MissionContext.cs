namespace Vornel.Client.Scripted;

using Vornel.Client.Data;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;

/// <summary>One run of a mission: its uid and record, difficulty, three objectives and the play state running it.</summary>
public class MissionContext
{
    public string? uid;
    private MissionData? _data;
    public readonly MissionObjective easyDifficulty = new();
    public readonly MissionObjective mediumDifficulty = new();
    public readonly MissionObjective hardDifficulty = new();
    public MissionData.Difficulty difficultyLevel;
    public bool isServerCompleted;
    public ServerEvent.Callback? completedCb;
    public ILocalPlayState? localPlayState;

    private ScreenContext? _parts;

    /// <summary>What it reads of the game: the one whoever makes it hands it, else the root's.</summary>
    public ScreenContext parts
    {
        get => _parts ?? ScreenContext.Root;
        set => _parts = value;
    }

    /// <summary>The mission's record, looked up once; null, and looked up again, while the uid has none.</summary>
    public MissionData? Data
    {
        get
        {
            if (_data != null)
                return _data;
            if (uid != null && parts.Player.Data?.missions?.GetValueOrDefault(uid) is { } found)
                _data = found;
            return _data;
        }
    }

    public void Dispose()
    {
        uid = null;
        localPlayState = null;
    }
}
