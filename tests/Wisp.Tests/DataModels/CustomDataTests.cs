/*
 * Checks the JSON text built from custom entries: its order, its quoting and how repeated keys are
 * treated. That text is carried as a string inside a record, so it has to survive being escaped
 * and parsed twice.
 */
using System.Text.Json;
using WispSDK.DataModels;

namespace WispSDK.Tests.DataModels;

public class CustomDataTests
{
    [Fact]
    public void Entries_go_texts_then_doubles_floats_longs_every_value_in_quotes()
    {
        Assert.Equal("{}", Utilities.BuildCustomJson(new CustomData()));
        // The long, float and double are added first and still come out last. The bool, int, char
        // and string all count as texts and keep the order they were added in.
        var c = new CustomData()
            .AddObject("l", 5L)
            .AddObject("f", 1.5f)
            .AddObject("d", 0.25)
            .AddObject("b", true)
            .AddObject("i", -3)
            .AddObject("c", 'x')
            .AddObject("s", "hi");
        Assert.Equal("{\"b\": \"True\",\"i\": \"-3\",\"c\": \"x\",\"s\": \"hi\",\"d\": \"0.25\",\"f\": \"1.5\",\"l\": \"5\"}", Utilities.BuildCustomJson(c));
    }

    [Fact]
    public void A_repeated_key_is_refused_in_its_own_map_only()
    {
        // The int is held as a text and the 2L as a long, so both can use "k"; the string then
        // collides with the int.
        var c = new CustomData().AddObject("k", 1).AddObject("k", 2L);
        Assert.Throws<ArgumentException>(() => c.AddObject("k", "again"));
        Assert.Throws<ArgumentNullException>(() => c.AddObject("n", (string)null!));
    }

    [Theory]
    [InlineData("say \"hi\"", "back\\slash")]
    [InlineData("line\nbreak", "tab\there")]
    [InlineData("k", "\u0001")]
    public void Quotes_backslashes_and_control_characters_cannot_break_the_record(string key, string value)
    {
        var json = Utilities.BuildCustomJson(new CustomData().AddObject(key, value));
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(value, doc.RootElement.GetProperty(key).GetString());

        var record = new EventData(WispEnvironment.Development, "1") { custom_data = json }.ToJson();
        using var outer = JsonDocument.Parse(record);
        Assert.Equal(json, outer.RootElement.GetProperty("custom_data").GetString());
    }
}
