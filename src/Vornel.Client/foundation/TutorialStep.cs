namespace Vornel.Client.Foundation;

/// <summary>How far the player has come through the first steps; the game stores it with its settings.</summary>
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
