/*
 * Fills the searching popup from its MatchmakingInfo. OnUpdateUI places the slots, picks the
 * faction pictures, changes the map and sets the caption, then calls UpdatePlayer, which hands
 * over to UpdatePlayers when the info carries a feedId. The results go into the references that
 * the template stored on the popup. Between calls _feedItem is kept, so the alliance is asked only
 * until the item is found. The slot class turns a name, a faction or nothing into text, colour and
 * icon.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;

namespace Vornel.Client.Ui.Results;

using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// What the data draws: the slots placed by mode, the faction pictures, the map, the caption and the players.
public partial class SearchingPopupControl
{
    /// <summary>
    /// Without a MatchmakingInfo only the margin step runs. That step must stay last, because
    /// UpdatePlayer may just have hidden the block it looks at.
    /// </summary>
    protected override void OnUpdateUI()
    {
        var info = MMInfo;
        if (info != null)
        {
            var mode = info.MainMode;
            PlacePlayerControls(info.type, mode);
            GetFactionSprites();
            if (!string.IsNullOrEmpty(info.map) && info.map != context.Player.MapCycle?.currentMapName.Value)
                hubMapControl?.ChangeMap(info.map!);
            // GetPlayerCount gives 4 for "2v2" and 6 for "3v3", so a friendly "1v1" with its 2
            // players keeps the search icon.
            var friendlyMany = info.type == MatchmakingType.Friendly && GetPlayerCount(mode) >= 3;
            searchIcon?.SceneObject.SetActive(!friendlyMany && !info.isResume && !info.isRevenge);
            vsImage?.SetActive(info.type != MatchmakingType.Friendly);
            // The feed path of UpdatePlayer returns before its own caption step, so this
            // assignment is the one that serves it.
            if (typeText is { SceneObject.ActiveInHierarchy: true })
                typeText.text = Caption(info);
            UpdatePlayer();
        }
        if (contentLayoutGroup != null)
        {
            // ActiveSelf reads the block's own flag, not its parents'. A missing block fails the
            // pattern and gives 0, as a visible one does.
            var top = matchPlayerInfoRect is { ActiveSelf: false } ? topMarginWithoutInfo : 0;
            contentLayoutGroup.Padding = contentLayoutGroup.Padding with { Top = top };
        }
    }

    /// <summary>Slot i shows below the mode's count; friendly slots share one row, the others split in two teams.</summary>
    public void PlacePlayerControls(MatchmakingType type, string mode)
    {
        // In "2v2" n is 4: slots 0 and 1 go to teamUser, 2 and 3 to teamOpponent, and 4 and 5 are
        // hidden. The loop covers the hidden slots too, so a change from a larger mode to a
        // smaller one leaves no extra slot showing.
        var n = GetPlayerCount(mode);
        for (var i = 0; i < playerControls.Length; i++)
        {
            var slot = playerControls[i];
            slot.SceneObject.SetActive(i < n);
            var row = type == MatchmakingType.Friendly ? friendlyRect : i < n / 2 ? teamUser : teamOpponent;
            if (row != null)
                slot.Transform.SetParent(row, keepWorldPose: false);
        }
    }

    /// <summary>The match-kind caption's text, first rule that applies.</summary>
    public string Caption(MatchmakingInfo info)
    {
        // Revenge is tested before the type, so it wins over a friendly or ranked type.
        if (info.isRevenge)
            return Text("revenge_battle");
        if (info.type == MatchmakingType.Friendly)
            return Text("alliance_friendly_battle");
        // A join key is enough to call a ranked match an alliance one, even when isTeamBattle is
        // false.
        if (info.type == MatchmakingType.Ranked)
            return Text(info.isTeamBattle || !string.IsNullOrEmpty(info.joinKey) ? "alliance_ranked_match" : "ranked_battle");
        return info.type.ToString().ToLowerInvariant();
    }

    /// <summary>The local player's slot, the revenge opponent, or (for an alliance match) the teammates.</summary>
    public void UpdatePlayer()
    {
        var info = MMInfo;
        if (info == null)
            return;
        // Leaves before the local name is written: here slot 0 belongs to the first player in the
        // feed item, whoever that is.
        if (!string.IsNullOrEmpty(info.feedId))
        {
            UpdatePlayers();
            return;
        }
        var self = context.Player.User?.ShortName ?? "";
        // A resume needs only the player's own name, so the caption, pictures and opponents go. Of
        // the objects hidden here, this method turns only teamOpponent back on, in the "1v1" or
        // solo queue branch.
        if (info.isResume)
        {
            if (typeText != null)
                typeText.text = "";
            if (playerControls.Length > 0)
                playerControls[0].SetName(self);
            matchPlayerInfoRect?.SetActive(false);
            matchType?.SetActive(false);
            factionsMatching?.SetActive(false);
            teamOpponent?.SceneObject.SetActive(false);
            return;
        }
        if (playerControls.Length > 0)
        {
            playerControls[0].SetName(self);
            playerControls[0].SetActiveBackground(true);
        }
        if (info.type != MatchmakingType.Friendly)
        {
            if (info.isRevenge)
            {
                // The opponent is already known, so slot 1 gets a name at once. With two players
                // it is the first slot of teamOpponent.
                if (playerControls.Length > 1)
                {
                    playerControls[1].SetName(Revenge.lastUsername);
                    playerControls[1].SetActiveBackground(true);
                }
            }
            else if (info.MainMode == "1v1" || info.isSoloQueue)
            {
                teamOpponent?.SceneObject.SetActive(true);
                teamUser?.SceneObject.SetActive(true);
                matchPlayerInfoRect?.SetActive(false);
                matchType?.SetActive(false);
            }
        }
        // Comes after the branches because they may have hidden the block that holds the caption;
        // it is then inactive in the hierarchy and is skipped.
        if (typeText is { SceneObject.ActiveInHierarchy: true })
            typeText.text = Caption(info);
    }

    /// <summary>The alliance members who joined the feed item's match, slot by slot; the rest wait as "...".</summary>
    public void UpdatePlayers()
    {
        var info = MMInfo;
        if (_feedItem == null && !string.IsNullOrEmpty(info?.feedId))
            _feedItem = context.Player.Alliance?.GetFeedItemById(info!.feedId);
        // Without a player dictionary the slots keep what they show.
        if (_feedItem?.extraData.GetValueOrDefault("players") is not Dictionary<string, object?> players)
            return;
        // Counts slots used, not members found. With three entries and the second unknown, slots 0
        // and 2 are filled, slot 1 is reset, and the last loop resets slots 3 onward.
        var filled = 0;
        foreach (var (memberId, chosen) in players)
        {
            if (filled >= playerControls.Length)
                break;
            var slot = playerControls[filled++];
            if (context.Player.Alliance?.GetMemberById(memberId) is { } member)
            {
                slot.SetActiveBackground(true);
                var name = member.name ?? "";
                // Cuts the name at its first '#': "Ann#12" becomes "Ann". A name that starts with
                // '#' becomes empty, which SetName shows as "...".
                var hash = name.IndexOf('#');
                slot.SetName(hash < 0 ? name : name[..hash]);
                slot.SetFaction(chosen as string);
            }
            else
            {
                Reset(slot);
            }
        }
        for (var i = filled; i < playerControls.Length; i++)
            Reset(playerControls[i]);
    }

    private static void Reset(SearchingPopupPlayerControl slot)
    {
        slot.SetActiveBackground(false);
        slot.SetName(null);
        slot.UnsetFaction();
    }

    /// <summary>
    /// Behind the player's team the faction the search asks for; with none or several asked, the server chooses, so no
    /// faction's picture stands there. Behind the opponents another faction at random. The blue art faces the other
    /// way, so it is mirrored where red and black are not.
    /// </summary>
    public void GetFactionSprites()
    {
        // The keys are copied into a new list, so removing one below leaves the player's data
        // untouched.
        var keys = new List<string>(context.Player.Data?.factions?.Keys ?? (IEnumerable<string>)new[] { "blue", "red", "black" });
        if (keys.Count == 0)
            return;
        // An asked faction that is not among the keys counts as none asked.
        var own = MMInfo?.factions is { Length: 1 } asked && keys.Contains(asked[0]) ? asked[0] : null;
        faction1Img?.SceneObject.SetActive(own != null);
        if (own != null)
        {
            SetFactionArt(faction1Img, own, playerSide: true);
            // Taken out before the random pick, so the two sides differ. For "red" the opponents
            // get blue or black.
            keys.Remove(own);
        }
        if (keys.Count > 0)
            SetFactionArt(faction2Img, Utils.RandomPick(keys), playerSide: false);
    }

    private static void SetFactionArt(Image? image, string faction, bool playerSide)
    {
        // The index must follow the order of FACTION_ART. An unknown faction gives -1 and leaves
        // the image as it was.
        var index = faction switch { "blue" => 0, "red" => 1, "black" => 2, _ => -1 };
        if (image == null || index < 0)
            return;
        var mirrored = faction == "blue" ? !playerSide : playerSide;
        var scale = image.Transform.LocalScale;
        // Abs makes the result independent of the current sign, so repeated updates do not flip
        // the picture back and forth.
        image.Transform.LocalScale = new Vector3(mirrored ? -MathF.Abs(scale.X) : MathF.Abs(scale.X), scale.Y, scale.Z);
        UI.GetSpriteAsync(FACTION_ART[index], image);
    }
}

/// <summary>One player slot of the searching popup: background, name and faction icon.</summary>
public class SearchingPopupPlayerControl : Control
{
    public static readonly Color SelfFallbackColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    public Image? bg;
    public LayeredTextControl? playerName;
    public Engine.UI.Text.PlainText? foreignPlayerName;
    public Image? factionIcon;
    public Engine.UI.Text.FontMaterial? selfMat;
    public Engine.UI.Text.FontMaterial? normalMat;

    /// <summary>Empty: "..."; the player's own name takes the self look.</summary>
    public void SetName(string? name)
    {
        // The fallback text is cleared too, or an earlier name would stay on top of the dots.
        if (string.IsNullOrEmpty(name))
        {
            if (playerName != null)
                playerName.text = "...";
            if (foreignPlayerName != null)
                foreignPlayerName.Text = "";
            return;
        }
        if (playerName != null && foreignPlayerName != null)
            TextDisplay.Set(playerName, foreignPlayerName, name);
        var self = name == context.Player.User?.ShortName;
        // An empty fallback means the layered text carries the name, so the self look is a
        // material there and a plain colour otherwise.
        if (foreignPlayerName == null || string.IsNullOrEmpty(foreignPlayerName.Text))
        {
            var material = self ? selfMat : normalMat;
            if (playerName != null && material != null)
                playerName.topMaterial = material;
        }
        else
        {
            foreignPlayerName.Color = self ? SelfFallbackColor : Color.White;
        }
    }

    public void SetActiveBackground(bool active)
    {
        if (bg != null)
            bg.Color = active ? Color.White : new Color(1, 1, 1, 145f / 255f);
    }

    /// <summary>The faction's icon; the dice for none.</summary>
    public void SetFaction(string? factionUid)
    {
        if (factionIcon == null)
            return;
        // Needed because UnsetFaction and the template both leave the icon's object switched off.
        factionIcon.SceneObject.SetActive(true);
        var name = string.IsNullOrEmpty(factionUid) ? "icon_custom_type_dice" : "icon_global_faction_" + factionUid;
        UI.GetSpriteAsync(name, UI.SpriteCategory.Icon, factionIcon);
    }

    public void UnsetFaction() => factionIcon?.SceneObject.SetActive(false);

    /// <summary>The name shown, in the layered text or in the fallback one.</summary>
    public string Text => playerName is { text.Length: > 0 } ? playerName.text
        : foreignPlayerName is { Text.Length: > 0 } ? foreignPlayerName.Text : "";
}
