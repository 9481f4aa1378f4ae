/*
 * Tests SwapMachine with a pooled screen that logs its key with a plus on opening and a minus on
 * shutdown, so a whole swap reads as one string. Stage builds the UI root, the template and the
 * machine; a test changes Wanted, which the machine reads through a delegate, and steps frames
 * until the machine rests in its Shown state. The log is static, so Stage clears it before
 * building anything and only one Stage may be in use at a time.
 */
using Vornel.Engine.Objects;

namespace Vornel.Tests.Framework;

using Vornel.Client.Ui.Framework;

/// <summary>The swap machine: the screen on show plays out, then the one wanted when it has closed plays in.</summary>
[Collection(GlobalState.Name)]
public class SwapMachineTests
{
    /// <summary>A screen that records its key when it opens and when it is shut down.</summary>
    public class SwapScreen : ObjectControl
    {
        public static readonly List<string> Log = new();

        protected override void OnUpdateUI() => Log.Add("+" + data);

        /// <summary>
        /// The key is logged before data is cleared, or the entry would be a bare minus. The silent
        /// flag goes up ahead of the clearing, and the expected logs have no room for the bare plus
        /// that an update on null data would add.
        /// </summary>
        protected override void Shutdown()
        {
            Log.Add("-" + data);
            isSilentUpdate = true;
            data = null;
            base.Shutdown();
        }
    }

    private sealed class Stage : System.IDisposable
    {
        public readonly UiRootFixture Ui = new();
        public readonly RectTransform Content;
        public readonly Control Owner;
        public readonly SwapMachine<string> Machine;
        public string Wanted = "A";

        public Stage(bool animated)
        {
            SwapScreen.Log.Clear();
            var template = Control.TemplateOf<SwapScreen>(Ui.ui.Register("SwapScreen", root =>
            {
                // The screen first: a child is released through the first control of its root.
                UiKit.Fill(root.RectTransform!);
                root.AddComponent<SwapScreen>();
                if (animated)
                    UITemplates.AddTransition(root, popup: false);
            }));
            Owner = UiKit.Fill(Ui.root.windows!.main!.content!.rectTransform, "Owner").AddComponent<Control>();
            Content = Owner.rectTransform;
            Machine = SwapMachine.Start(Owner, Content, () => Wanted, _ => Control.Clone(template, usePool: true));
        }

        /// <summary>
        /// Joins the keys of all children, so two screens present at once would read "A B" and fail
        /// a comparison with a single key.
        /// </summary>
        public string Shown => string.Join(" ", Enumerable.Range(0, Content.ChildCount)
            .Select(i => Content.GetChild(i).SceneObject.GetComponent<SwapScreen>()!.data));

        /// <summary>
        /// Returns the number of frames stepped, 0 if a screen is already shown. It gives up at 240
        /// without failing, so the caller's asserts have to catch a machine that never settles.
        /// </summary>
        public int Settle()
        {
            var frames = 0;
            for (; frames < 240 && Machine.GetCurrentState() is not SwapMachine<string>.Shown; frames++)
                Ui.ui.Step();
            return frames;
        }

        /// <summary>
        /// The machine closes while its UI root still exists. A test may have closed it already, so
        /// Close has to bear a second call.
        /// </summary>
        public void Dispose()
        {
            Machine.Close();
            Ui.Dispose();
        }
    }

    /// <summary>
    /// With "B C" the wish changes while A is still closing, so B never opens; with "B A" the
    /// screen still closes and opens afresh.
    /// </summary>
    [Theory]
    [InlineData(false, "B", "+A -A +B")]
    [InlineData(true, "B", "+A -A +B")]
    [InlineData(true, "B C", "+A -A +C")]
    [InlineData(true, "B A", "+A -A +A")]
    [InlineData(true, "A", "+A")]
    public void The_screen_on_show_closes_then_the_one_wanted_once_it_has_closed_opens(bool animated, string wants, string log)
    {
        using var s = new Stage(animated);
        s.Ui.ui.Step();
        foreach (var key in wants.Split(' '))
        {
            s.Wanted = key;
            // One frame per key lets the machine see each wish; without it only the last would
            // count.
            s.Ui.ui.Step();
        }
        s.Settle();
        Assert.Equal(log, string.Join(" ", SwapScreen.Log));
        var last = wants.Split(' ')[^1];
        Assert.Equal((last, last), (s.Shown, s.Machine.Key));
    }

    [Fact]
    public void The_screen_left_stays_on_show_while_its_closing_plays_and_the_next_opens_with_its_opening()
    {
        using var s = new Stage(animated: true);
        s.Ui.ui.Step();
        s.Wanted = "B";
        s.Ui.ui.Step();
        var closing = Assert.IsAssignableFrom<SwapMachine<string>.Closing>(s.Machine.GetCurrentState());
        Assert.True(closing.IsPlaying);
        Assert.Equal("A", s.Shown);
        Assert.True(s.Settle() > 5, "the closing took its time");
        Assert.Equal("B", s.Shown);
        var opening = SwapMachine<string>.AnimatorOf(s.Machine.Screen)!.GetCurrentState(0);
        Assert.Equal(UITemplates.SlideIn.Name, opening.Name);
    }

    [Fact]
    public void Closing_the_machine_shuts_its_screen_down_and_empties_the_content()
    {
        using var s = new Stage(animated: false);
        s.Ui.ui.Step();
        s.Machine.Close();
        s.Ui.ui.Step();
        Assert.Equal(("+A -A", 0, false), (string.Join(" ", SwapScreen.Log), s.Content.ChildCount, s.Machine.IsStarted));
    }
}
