namespace Vornel.Client.App;

// Stand-ins for members of the root object that the application core owns; the lead drops them when it lands.
public static partial class Game
{
    /// <summary>Stand-in: the player may use the black faction's VIP content, as the sign-in said.</summary>
    public static bool BlackVipAccess;
}
