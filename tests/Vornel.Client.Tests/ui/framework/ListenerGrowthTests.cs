using System.Reflection;
using Vornel.Engine.Objects;
using Vornel.Tests.Hub;

namespace Vornel.Tests;

using Vornel.Client.App;
using Vornel.Client.Ui.Framework;

/// <summary>Every screen's template, built and torn down again and again, leaves nothing subscribed behind.</summary>
[Collection(GlobalState.Name)]
public class ListenerGrowthTests
{
    // Every template the client registers by its attribute whose root is a control.
    private static string[] Paths() =>
        typeof(Game).Assembly.GetTypes()
            .SelectMany(static t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .SelectMany(static m => m.GetCustomAttributes<UiTemplateAttribute>())
            .Select(static a => a.Path).Distinct().Order(StringComparer.Ordinal).ToArray();

    private static void Cycle(HubWorld w, Control template)
    {
        var control = Control.Clone(template);
        w.Step(2);
        Control.Destroy(control);
        w.Step();
    }

    [Fact]
    public void Every_template_built_and_torn_down_again_and_again_leaves_no_listener_more_on_anything_shared()
    {
        using var w = new HubWorld();
        _ = Game.UI!.references;
        w.Step();
        var grown = new List<string>();
        var built = 0;
        foreach (var path in Paths())
        {
            if (Templates.Find(path)?.Prototype.GetComponent<Control>() is not { } root)
                continue;
            var template = Control.TemplateOf<Control>(Templates.Find(path)!);
            // The first time may fill a cache that subscribes once for the process; what follows must add nothing.
            Cycle(w, template);
            var before = ListenerCensus.TakeAll();
            for (var i = 0; i < 5; i++)
                Cycle(w, template);
            grown.AddRange(ListenerCensus.Grown(before, ListenerCensus.TakeAll()).Select(g => $"{path} ({root.GetType().Name}) {g}"));
            w.Ui.root.RemoveAllWindows();
            w.Step();
            built++;
        }
        Assert.True(built > 200, $"only {built} templates built");
        Assert.True(grown.Count == 0, string.Join("\n", grown));
    }
}
