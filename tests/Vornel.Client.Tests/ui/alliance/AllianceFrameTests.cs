/*
 * Measures memory allocated by frames in which nothing changes on the Alliance tab. Each test
 * brings the inherited Screen into a state, lets Allocated warm it up and measure, and demands
 * zero bytes. The chat test also advances the clock to check that the countdown text does change.
 */
using static Vornel.Tests.Alliances.AllianceTabScene;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Alliances;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Alliance;

/// <summary>Steady frames of the Alliance tab: the chat, the requests panel with its cooldown and the perks screen.</summary>
[Collection(GlobalState.Name)]
public class AllianceFrameTests() : ScreenScene<HubAllianceControl>(HubAllianceControl.TemplatePath)
{
    /// <summary>The least of three rounds of the frames, after 120 of warming.</summary>
    private long Allocated(int frames)
    {
        // Recording is switched off so that the backend's own bookkeeping does not show up as
        // allocation.
        World!.Ui.ui.Backend.RecordDraws = false;
        Step(120);
        return Allocations.Least(() => Step(frames));
    }

    [Fact]
    public void The_chat_and_the_requests_panel_counting_down_allocate_nothing_and_write_only_when_the_second_changes()
    {
        Alliance(Feed);
        Talk();
        // Half an hour ahead keeps the countdown running throughout the measurement.
        World!.User.CardRequestNextAt = ServerObject.LocalNow.AddMinutes(30);
        Step();
        Assert.True(Screen.MainScreen!.Chat!.SceneObject.ActiveInHierarchy);
        var text = Screen.RequestScreen!.requestButtonText!;
        var shown = text.text;
        var bytes = Allocated(30);
        Assert.True(bytes == 0, $"{bytes} bytes in each of three rounds of 30 steady frames");
        // After the 120 warming frames and the measured rounds the text must be the same; only the
        // one-second advance below may change it.
        Assert.Equal(shown, text.text);
        World.Clock.Advance(TimeSpan.FromSeconds(1));
        Step();
        Assert.NotEqual(shown, text.text);
    }

    [Fact]
    public void The_perks_screen_allocates_nothing_in_steady_frames()
    {
        Alliance();
        Screen.HonorScreen!.OnPerks();
        Step(60);
        Assert.NotNull(Screen.HonorScreen!.Perks);
        var bytes = Allocated(30);
        Assert.True(bytes == 0, $"{bytes} bytes in each of three rounds of 30 steady frames");
    }
}
