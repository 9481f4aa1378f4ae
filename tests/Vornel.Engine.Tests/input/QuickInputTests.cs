/*
 * Checks that button and key edges are not lost when a press and a release fall between two
 * frames. The headless class changes the backend twice before one Step, and reads and writes
 * buttons and keys by name so that the same theories cover both. The window class sends real X
 * events from a task running alongside the frames and adds up the edges seen in each Step. Its
 * totals must equal the numbers sent, so a lost event or one counted twice fails the test.
 */
using Vornel.Tests.Shared;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;

namespace Vornel.Engine.Tests;

/// <summary>A press that is released again before the next frame counts once, with both its edges, headless and in
/// the window.</summary>
public class QuickInputTests : IDisposable
{
    private readonly TestHost _t = new(800, 600);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Names other than the two buttons are parsed as Key members, so a new key must be spelled as
    /// in that enum.
    /// </summary>
    public static TheoryData<string> Presses => new() { "left button", "right button", "Escape", "Enter", "A" };

    private static bool Down(string what) => what switch
    {
        "left button" => Input.GetMouseButtonDown(0),
        "right button" => Input.GetMouseButtonDown(1),
        _ => Input.GetKeyDown(Enum.Parse<Key>(what)),
    };

    private static bool Up(string what) => what switch
    {
        "left button" => Input.GetMouseButtonUp(0),
        "right button" => Input.GetMouseButtonUp(1),
        _ => Input.GetKeyUp(Enum.Parse<Key>(what)),
    };

    private static bool Held(string what) => what switch
    {
        "left button" => Input.GetMouseButton(0),
        "right button" => Input.GetMouseButton(1),
        _ => Input.GetKey(Enum.Parse<Key>(what)),
    };

    /// <summary>
    /// A name ending in " button" that is not "left button" sets button 1, so a third button needs
    /// a change here as well as in Down, Up and Held.
    /// </summary>
    private void Set(string what, bool held)
    {
        if (what.EndsWith(" button", StringComparison.Ordinal))
            _t.Backend.SetMouseButton(what == "left button" ? 0 : 1, held);
        else
            _t.Backend.SetKey(Enum.Parse<Key>(what), held);
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_and_release_between_two_frames_shows_both_edges_in_the_next_frame_only(string what)
    {
        _t.Step();
        Set(what, true);
        Set(what, false);
        _t.Step();
        Assert.Equal((true, true, false), (Down(what), Up(what), Held(what)));
        Assert.True(Input.AnyKeyDown);
        _t.Step();
        Assert.Equal((false, false, false), (Down(what), Up(what), Held(what)));
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_release_and_press_between_two_frames_of_a_held_press_shows_both_edges_and_stays_held(string what)
    {
        Set(what, true);
        _t.Step();
        // The press is held before and after, so comparing the held state of two frames would show
        // nothing; the edges must come from the changes in between.
        Set(what, false);
        Set(what, true);
        _t.Step();
        Assert.Equal((true, true, true), (Down(what), Up(what), Held(what)));
        _t.Step();
        Assert.Equal((false, false, true), (Down(what), Up(what), Held(what)));
    }
}

/// <summary>The same in the window: events sent through the X server while its frames run.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class QuickInputWindowTests
{
    /// <summary>
    /// Given to both the window and the sender of the X events, so the two must agree.
    /// </summary>
    private const string TITLE = "quick input";

    [DisplayFact]
    public void Clicks_of_12_ms_or_none_and_keys_pressed_and_released_together_each_count_once()
    {
        Display.Require();
        const int clicks = 8, escapes = 5;
        using var host = new EngineHost(new RaylibBackend(320, 240, TITLE, targetFps: 60, resizable: false));
        using var x = new XWindowInput(TITLE);
        host.Step(1.0 / 60);
        var sent = x.Send(i =>
        {
            for (var n = 0; n < clicks; n++)
            {
                // Half of them released at once, as a tool sends a click: the window sees both in one poll.
                i.Click(100 + n * 10, 120, holdMs: n % 2 == 0 ? 12 : 0);
                // Longer than a frame of about 17 ms, so that clicks fall in separate frames. Two
                // in one frame would raise the count of downs only once.
                Thread.Sleep(45);
            }
            for (var n = 0; n < escapes; n++)
            {
                i.Key("Escape");
                Thread.Sleep(45);
            }
            i.Key("Return");
            i.Type("Ro");
        });
        int downs = 0, ups = 0, backs = 0, enters = 0, after = 0;
        var text = "";
        // The counter moves only once sending is complete, which leaves about ten more frames for
        // the last events to arrive.
        Waits.Until(() => sent.IsCompleted && ++after > 10, () =>
        {
            host.Step(1.0 / 60);
            downs += Input.GetMouseButtonDown(0) ? 1 : 0;
            ups += Input.GetMouseButtonUp(0) ? 1 : 0;
            backs += Input.BackKeyDown ? 1 : 0;
            enters += Input.GetKeyDown(Key.Enter) ? 1 : 0;
            text += Input.InputString;
        }, () => "the events were not sent");
        // Rethrows an exception from the sending task, which would otherwise show only as wrong
        // counts.
        sent.GetAwaiter().GetResult();
        Assert.Equal((clicks, clicks, escapes, 1, "Ro"), (downs, ups, backs, enters, text));
        // The last click's position, y up from the bottom.
        Assert.Equal(new System.Numerics.Vector2(100 + (clicks - 1) * 10, 240 - 120), Input.MousePosition);
    }
}
