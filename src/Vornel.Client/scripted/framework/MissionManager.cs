namespace Vornel.Client.Scripted;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The mission being played: it turns a request into the offline play state with the mission's script, keeps what
/// the player had achieved on the mission before the run, and judges the run once.
/// </summary>
public class MissionManager
{
    private MissionSequence? _current;
    public bool wasPrimaryCompleted;
    public bool wasSecondaryCompleted;
    public bool wasTertiaryCompleted;
    public bool wasSurrenderedBeforeEnd;
    public MissionData.Difficulty previousDifficulty;
    private bool? _missionWasFailed;
    private string? _runUid;

    private ScreenContext? _parts;

    /// <summary>What it reads of the game: the one whoever makes it hands it, else the root's.</summary>
    public ScreenContext parts
    {
        get => _parts ?? ScreenContext.Root;
        set => _parts = value;
    }

    public MissionManager()
    {
        StandInLog.Record(nameof(MissionManager));
        ScriptedSounds.Register();
    }

    public MissionSequence? CurrentMission
    {
        get => _current;
        set => _current = value;
    }

    public bool IsActive => _current != null;

    /// <summary>The run's failure, judged on the first read (which settles every active objective) and kept.</summary>
    public bool missionWasFailed => _missionWasFailed ??= _current != null && !_current.ValidateWinConditions();

    /// <summary>The offline play state of a mission run, with its context and script made.</summary>
    public State SetupMissionState(string? missionUid, Sim.Simulation.Mode mode, MissionData.Difficulty missionDiff,
        string? faction, bool isTutorial, int campaignIndex)
    {
        var state = parts.Flow.LocalPlay(mode, missionUid, missionDiff, faction, isTutorial, campaignIndex);
        var context = new MissionContext { uid = missionUid, localPlayState = (ILocalPlayState)state, difficultyLevel = missionDiff, parts = parts };
        CurrentMission = CreateMissionSequence(context);
        var record = parts.Player.User?.FindOrCreateMissionByUid(missionUid);
        wasPrimaryCompleted = record?.easy.Value ?? false;
        wasSecondaryCompleted = record?.medium.Value ?? false;
        wasTertiaryCompleted = record?.hard.Value ?? false;
        _runUid = missionUid;
        previousDifficulty = missionDiff;
        wasSurrenderedBeforeEnd = false;
        _missionWasFailed = null;
        return state;
    }

    /// <summary>
    /// The script of the context's uid: "bl001" … "bk030" (two-letter faction code, three digits, 001 to 030) take
    /// the class named "Mission" with the code in upper case and the digits; every other uid, or a campaign uid
    /// whose class is not written yet, the default script.
    /// </summary>
    public MissionSequence CreateMissionSequence(MissionContext context)
    {
        if (ClassName(context.uid) is { } name
            && typeof(MissionSequence).Assembly.GetType(typeof(MissionSequence).Namespace + "." + name) is { } type
            && typeof(MissionSequence).IsAssignableFrom(type) && !type.IsAbstract)
            return Handed((MissionSequence)Activator.CreateInstance(type, context)!);
        return Handed(new MissionDefault(context));

        MissionSequence Handed(MissionSequence sequence)
        {
            sequence.parts = parts;
            return sequence;
        }
    }

    /// <summary>"MissionBL001" for "bl001"; null for a uid outside the ninety, compared exactly.</summary>
    public static string? ClassName(string? uid)
    {
        if (uid is not { Length: 5 } || uid[..2] is not ("bl" or "rd" or "bk"))
            return null;
        for (var i = 2; i < 5; i++)
            if (uid[i] is < '0' or > '9')
                return null;
        var number = (uid[2] - '0') * 100 + (uid[3] - '0') * 10 + (uid[4] - '0');
        return number is >= 1 and <= 30 ? "Mission" + uid[..2].ToUpperInvariant() + uid[2..] : null;
    }

    /// <summary>Puts the first active timer objective's target into the match's regulation time.</summary>
    public void SetTimeObjectivesOptions(Sim.SimulationOptions options)
    {
        if (_current?.missionContext is not { } context)
            return;
        var difficulty = context.difficultyLevel;
        if (context.easyDifficulty.IsTimer)
            options.TimelimitRegulationSecs = context.easyDifficulty.Target;
        else if (difficulty >= MissionData.Difficulty.Medium && context.mediumDifficulty.IsTimer)
            options.TimelimitRegulationSecs = context.mediumDifficulty.Target;
        else if (difficulty >= MissionData.Difficulty.Hard && context.hardDifficulty.IsTimer)
            options.TimelimitRegulationSecs = context.hardDifficulty.Target;
    }

    /// <summary>
    /// Whether a run of that mission completed the difficulty for the first time: false only for the run just
    /// prepared when its record already had the difficulty before it.
    /// </summary>
    public bool NewlyCompleted(string? uid, MissionData.Difficulty difficulty)
    {
        if (uid != _runUid)
            return true;
        return difficulty switch
        {
            MissionData.Difficulty.Easy => !wasPrimaryCompleted,
            MissionData.Difficulty.Medium => !wasSecondaryCompleted,
            MissionData.Difficulty.Hard => !wasTertiaryCompleted,
            _ => true,
        };
    }
}
