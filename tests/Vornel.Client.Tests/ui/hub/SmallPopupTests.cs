/*
 * Tests the card video view and the 2v2 notice, with a media player that records calls instead of
 * playing. The video test installs that player as the platform's factory, gives the view a card,
 * and then raises player events by hand to move the view on. The notice is opened through
 * HubPopups and closed by its button. Factory and sound volume are process-wide, so the tests
 * share the GlobalState collection.
 */
using Vornel.Engine.Platform;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>A player that plays what it is asked, for the card video view.</summary>
public sealed class FakeMediaPlayer : IMediaPlayer
{
    public bool IsSupported => true;
    public string? Source { get; private set; }
    public float Volume { get; set; }
    /// <summary>
    /// Counts the calls to Play, so that a test can tell a replay from a video that just kept
    /// running.
    /// </summary>
    public int Plays;
    public event Action<MediaPlayerEvent, string?>? Report;

    public void Open(string address) => Source = address;
    public void Play() => Plays++;
    public void Stop() { }
    public void Dispose() { }
    /// <summary>
    /// Stands for the player's callbacks: it calls the view's subscribers directly, with no message
    /// text.
    /// </summary>
    public void Raise(MediaPlayerEvent e) => Report?.Invoke(e, null);
}

/// <summary>The card video view and the 2v2 notice.</summary>
[Collection(GlobalState.Name)]
public class SmallPopupTests
{
    /// <summary>
    /// A view kept by its host must survive the end of the video; one that stands alone closes
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_video_plays_at_the_game_volume_and_its_end_closes_only_a_view_of_its_own(bool kept, bool closed)
    {
        using var w = new HubWorld();
        var player = new FakeMediaPlayer();
        PlatformServices.CreateMediaPlayer = () => player;
        Game.SoundVolume = 0.5f;
        var card = new CardData(Vornel.Tests.Data.DataFixtures.Row("""{"uid": "bl_scout", "ytPreview": "x1 y"}"""));
        var view = Control.Clone((TibbleDiscoveredPopupControl)Game.UI!.globalRefs!.tibbleDiscoveredPopupControl!);
        // Set before the data, because setting the data already starts the video.
        view.keptByHost = kept;
        view.data = card;
        // The game's volume runs from 0 to 1 and the player's to 100, so 0.5 becomes 50.
        Assert.Equal((50f, 1), (player.Volume, player.Plays));
        Assert.Equal(TibbleDiscoveredPopupControl.VideoAddress(card.YoutubePreview!), player.Source);
        Assert.Equal("[" + card.uid + "_desc]", view.descriptionText!.text);
        view.ForceUpdateUI();
        // A forced update starts the video again, so Plays goes from 1 to 2.
        Assert.Equal(2, player.Plays);
        player.Raise(MediaPlayerEvent.FirstFrameReady);
        Assert.False(view.waitingPicture!.ActiveSelf);
        player.Raise(MediaPlayerEvent.Finished);
        w.Step();
        Assert.Equal(closed, view.IsDestroyed || view.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_video_id_enters_the_address_escaped_and_the_desktop_plays_none()
    {
        // '&' and '=' become %26 and %3D; unescaped, the id "a&b=c" would end at 'a' and add a
        // parameter b to the address.
        Assert.Equal("https://www.youtube.com/watch?v=a%26b%3Dc&vq=small", TibbleDiscoveredPopupControl.VideoAddress("a&b=c"));
        PlatformServices.ResetToDesktop();
        Assert.False(TibbleDiscoveredPopupControl.CanPlay);
    }

    [Fact]
    public void The_notice_closes_on_its_button()
    {
        using var w = new HubWorld();
        w.Text(("m2v2_requirement", "Reach {0} first"));
        var notice = (UnavailablePopupControl)HubPopups.Open(Game.UI!.globalRefs!.unavailablePopupControl, WindowsManager.MenuLayer.Popup)!;
        // The text's {0} is filled with markup, a sized sprite, and not with a plain number.
        Assert.Equal("Reach <size=92><sprite=37></size> first", notice.message!.text);
        // The popup layer must finish opening before the button is used, and finish closing before
        // `current` can be expected to be null.
        w.Ui.UntilIdle(w.Ui.Popups);
        notice.button!.onClick.Invoke();
        w.Ui.UntilIdle(w.Ui.Popups);
        Assert.Null(w.Ui.Popups.current);
    }
}
