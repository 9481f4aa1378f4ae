using Vornel.Engine;

namespace Vornel;

// Stand-ins for members of the root object that the application core owns; they go when its own land.
public static partial class Game
{
    private const string NOTIFICATIONS_DISABLED_KEY = "NotificationsDisabled";

    /// <summary>Stand-in: the static data store.</summary>
    public static StaticData? Data { get; internal set; }

    /// <summary>Stand-in: the signed-in player's profile, created once by the game's initialisation.</summary>
    public static User? User { get; internal set; }

    /// <summary>Stand-in: the PvP map rotation, created once by the game's initialisation.</summary>
    public static MapCycle? MapCycle { get; internal set; }

    /// <summary>Stand-in: the in-app event bus.</summary>
    public static ClientEventsHelper? ClientEventsHelper { get; internal set; }

    /// <summary>Stand-in: set when a user update brings a newly received box, for the hub to show it.</summary>
    public static bool ShowBoxNext = true;

    /// <summary>Stand-in: the player's tutorial progress.</summary>
    public static TutorialStep NewUserStep { get; set; }

    /// <summary>Stand-in: true unless the player turned local notifications off; setting it reschedules them.</summary>
    public static bool AreNotificationsEnabled
    {
        get => StoredSettings.Current.GetInt(NOTIFICATIONS_DISABLED_KEY, 0) == 0;
        set
        {
            StoredSettings.Current.SetInt(NOTIFICATIONS_DISABLED_KEY, value ? 0 : 1);
            User?.UpdateLocalNotifications();
        }
    }
}

/// <summary>Stand-in until the application core lands: the tutorial progress held in <see cref="Game.NewUserStep"/>.</summary>
public enum TutorialStep
{
    None = 0,
    HowToPlay = 1,
    SecondBattle = 2,
    AccountLink = 3,
    OpenPack = 4,
    EditArmy = 5,
    Mission = 6,
    Pvp = 7,
    UpgradeCard = 8,
    PurchaseSlot = 9,
    Alliance = 10,
    Finished = 11,
}
