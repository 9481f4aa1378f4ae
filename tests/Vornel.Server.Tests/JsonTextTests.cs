using System.Text;
using System.Text.Json.Nodes;
using Vornel.Server.Content;

namespace Vornel.Server.Tests;

/// <summary>The hub's texts of its replies and profiles: the same as a node's own text, and an unchanged profile told
/// apart from a changed one whatever its characters.</summary>
public class JsonTextTests
{
    public static TheoryData<string> Nodes() => new()
    {
        """{"a":1,"b":[true,null,"x"],"c":{"d":-2.5}}""",
        """{"name":"Zoë#0001","chat":"\u003Cb\u003E \"quoted\" \\ tab\t","emoji":"🙂 雪"}""",
        "[" + string.Join(",", Enumerable.Range(0, 400).Select(i => $"\"é{i}🙂\"")) + "]",
        "{}",
    };

    [Theory]
    [MemberData(nameof(Nodes))]
    public void A_nodes_text_is_what_it_writes_itself_and_unchanged_only_when_every_character_is(string json)
    {
        var node = JsonNode.Parse(json)!;
        var own = node.ToJsonString();
        Assert.Equal(Encoding.UTF8.GetBytes(own), JsonText.Utf8(node));
        Assert.Null(JsonText.IfChanged(node, own));
        Assert.Equal(own, JsonText.IfChanged(node, null));
        // The last character differs, one is missing, one is added, a non-ASCII one differs.
        foreach (var other in new[] { own[..^1] + "x", own[..^1], own + " ", own.Replace("é", "e").Replace("🙂", "..") })
            if (other != own)
                Assert.Equal(own, JsonText.IfChanged(node, other));
    }

    [Fact]
    public void A_node_too_large_to_keep_a_buffer_for_is_written_whole_and_the_next_one_still_right()
    {
        var large = new JsonObject { ["text"] = new string('q', 3 << 20) };
        Assert.Equal(Encoding.UTF8.GetBytes(large.ToJsonString()), JsonText.Utf8(large));
        var small = new JsonObject { ["n"] = 1 };
        Assert.Equal("{\"n\":1}"u8.ToArray(), JsonText.Utf8(small));
    }
}
