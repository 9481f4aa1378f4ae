/*
 * Checks how Wire.Read turns JSON objects into typed messages, and in one case how Wire.ToJson
 * writes them back. In these cases an unreadable number or text becomes null without an error,
 * whereas a request's flag that is present but not a boolean throws. Other tests cover free text,
 * leftover keys, fields whose presence matters, and lists.
 */
using System.Text.Json.Nodes;
using Vornel.Protocol;

namespace Vornel.Server.Tests;

/// <summary>The contract's one reading of a request, shared by the client and the server.</summary>
public sealed class WireReadingTests
{
    /// <summary>
    /// A value counts, not its spelling: 10.0 reads as 10, but 10.4, the string "10" and a number
    /// as large as 1e400 all give null. The key "gold" in the first row has no effect on the fields
    /// compared.
    /// </summary>
    [Theory]
    [InlineData("""{"card":"bl_rifle","gold":120,"amount":10}""", "bl_rifle", 10L)]
    [InlineData("""{"card":"bl_rifle","amount":10.0}""", "bl_rifle", 10L)]
    [InlineData("""{"card":"bl_rifle","amount":10.4}""", "bl_rifle", null)]
    [InlineData("""{"card":"bl_rifle","amount":"10"}""", "bl_rifle", null)]
    [InlineData("""{"card":"bl_rifle","amount":true}""", "bl_rifle", null)]
    [InlineData("""{"card":7,"amount":1e400}""", null, null)]
    [InlineData("""{}""", null, null)]
    public void A_whole_number_is_a_number_without_a_fraction_and_text_is_only_a_string(string json, string? card, long? amount)
    {
        var read = Wire.Read<PurchaseCards>(JsonNode.Parse(json)!.AsObject());
        Assert.Equal((card, amount), (read.Card, read.Amount));
    }

    /// <summary>
    /// The C# null leaves the key out, which reads as false; the text "null" is a JSON null that is
    /// present, which is refused. A null flag in a row means that reading must throw.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData(null, false)]
    [InlineData("1", null)]
    [InlineData("0", null)]
    [InlineData("0.6", null)]
    [InlineData("\"True\"", null)]
    [InlineData("\"yes\"", null)]
    [InlineData("null", null)]
    [InlineData("[]", null)]
    public void A_requests_flag_is_true_or_false_absent_is_false_and_anything_else_does_not_read(string? value, bool? flag)
    {
        // The value is spliced in as raw JSON, so the quotes in a row decide whether it is a
        // string.
        var message = JsonNode.Parse(value == null ? "{}" : "{\"accept\":" + value + "}")!.AsObject();
        if (flag is { } expected)
            Assert.Equal(expected, Wire.Read<ProcessBox>(message).Accept);
        else
            Assert.Equal("accept", Assert.Throws<WireValueException>(() => Wire.Read<ProcessBox>(message)).Key);
    }

    /// <summary>The client reads a server's flags as it always has.</summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("\"True\"", true)]
    [InlineData("\"yes\"", false)]
    [InlineData("null", null)]
    public void An_events_flag_reads_numbers_and_text_as_before(string value, bool? flag) =>
        Assert.Equal(flag, Wire.Read<RevengeEvent>(JsonNode.Parse("{\"aborted\":" + value + "}")!.AsObject()).Aborted);

    [Fact]
    public void Free_text_goes_through_the_readers_own_rule_and_a_spread_identity_takes_the_keys_no_field_claims()
    {
        // What the callback returns replaces the text: it is given the key "text", so the result
        // is "text!" and not "hi".
        var chat = Wire.Read<AllianceChat>(JsonNode.Parse("""{"text":"hi"}""")!.AsObject(), (_, key) => key + "!");
        Assert.Equal("text!", chat.Text);
        var auth = Wire.Read<Authenticate>(JsonNode.Parse(
            """{"id":"dev","code":"c","name":"Ann","authType":"DeviceIdentifier","command":"Authenticate","cmdId":1}""")!.AsObject());
        // Name and authType go to their own fields, and command and cmdId are left out as well, so
        // only id and code remain, in the order they were sent.
        Assert.Equal("""{"id":"dev","code":"c"}""", auth.Identity!.ToJsonString());
        Assert.Equal(("Ann", "DeviceIdentifier", (string?)null), (auth.Name, auth.AuthType, auth.Platform));
    }

    /// <summary>
    /// There are three outcomes: a readable value, given but null (for 2.5 or a JSON null), and not
    /// given at all. Folding the last two together would lose the difference between a bad value
    /// and an untouched setting.
    /// </summary>
    [Theory]
    [InlineData("""{"badge":3}""", true, 3L)]
    [InlineData("""{"badge":2.5}""", true, null)]
    [InlineData("""{"badge":null}""", true, null)]
    [InlineData("""{}""", false, null)]
    public void A_field_whose_presence_counts_tells_absent_from_given_but_unreadable(string json, bool given, long? badge)
    {
        var read = Wire.Read<AllianceSettings>(JsonNode.Parse(json)!.AsObject());
        Assert.Equal((given, badge), (read.Badge.HasValue, read.Badge?.Value));
        Assert.Null(read.Message);
    }

    /// <summary>A stored object the server changed in memory holds its numbers as the types it set, which read as
    /// whole numbers too; and a list of objects reads each object as its record.</summary>
    [Fact]
    public void Numbers_set_in_memory_read_as_parsed_ones_and_a_list_reads_its_objects_as_records()
    {
        // These values are held as int, long and bool rather than as parsed JSON text, so a reader
        // that handled only parsed numbers would fail here.
        var slot = new JsonObject { ["index"] = 2, ["completesAt"] = 1_800_000_000_000L, ["videoAds"] = 1, ["locked"] = false };
        var read = Wire.Read<SlotUpdateEvent>(slot);
        Assert.Equal(2, read.Index);
        Assert.Equal("""{"index":2,"completesAt":1800000000000,"videoAds":1,"locked":false}""", Wire.ToJson(read).ToJsonString());
        // A fraction set in memory is refused like a parsed one.
        Assert.Null(Wire.WholeNumber(JsonValue.Create(2.5)));

        var deck = Wire.Read<EditDeck>(JsonNode.Parse("""{"index":0,"cards":[{"index":1,"uid":"bl_rifle"},7,{"index":"2"}]}""")!.AsObject());
        // The 7 is no object and becomes null but keeps its place in the list; the "2" is text, so
        // only that position's index is null. Records compare by value, which lets the whole list
        // be checked at once.
        Assert.Equal([new DeckPosition(Index: 1, Uid: "bl_rifle", Level: null), null, new DeckPosition(Index: null, Uid: null, Level: null)], deck.Cards!);
    }
}
