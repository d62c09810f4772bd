/*
 * Checks DataParser's text and byte forms of dictionaries, numbers and lists, together with the
 * reports that malformed pieces cause. Runs are created without booting the game, as the tests
 * need just the parser and the report list. Within a test the order matters: reports add up, so
 * clean input is asserted to give none before bad input is tried.
 */
namespace Game.Tests.Framework;

public class CodecTests
{
    [Fact]
    public void Dictionaries_round_trip_and_malformed_pieces_are_reported_and_skipped()
    {
        using var run = new GameRun(boot: false);
        Assert.Equal("", DataParser.CiiDTS(new Dictionary<int, int>(), '|'));
        Assert.Equal("", DataParser.CiiDTS(null, '|'));
        Assert.Empty(DataParser.CSTiiD("", '|'));
        Assert.Equal("0=1|1=0", DataParser.CiiDTS(new() { [0] = 1, [1] = 0 }, '|'));
        Assert.Equal(new Dictionary<int, int> { [0] = 1, [1] = 0 }, DataParser.CSTiiD("0=1|1=0", '|'));
        Assert.Empty(run.Reports);

        run.ExpectReport("record(key=value) is null");
        // The trailing separator leaves an empty second piece, which is reported while 0=1 is
        // kept.
        Assert.Single(DataParser.CSTiiD("0=1|", '|'));
        Assert.Empty(DataParser.CSTiiD("0=1=2", '|'));
        Assert.Equal(new Dictionary<string, string> { ["a"] = "b" }, DataParser.ConvertStringTo_string_string_Dictionary("a_b|c_d_e", '|'));
        // One each from the empty piece, 0=1=2 and c_d_e.
        Assert.Equal(3, run.Reports.Count);
        Assert.All(run.Reports, r => Assert.Equal("ERROR DataParser: record(key=value) is null", r));

        var text = new Dictionary<string, string> { ["名"] = "值", ["k"] = "v" };
        var bytes = DataParser.Convert_string_string_DictionaryTo_byte_Array(text, '|');
        // Non-Latin text has to survive the byte form as well.
        Assert.Equal(text, DataParser.Convert_byte_ArrayTo_string_string_Dictionary(bytes, '|'));
        // No entries give null here, whereas the string form gives an empty string.
        Assert.Null(DataParser.Convert_string_string_DictionaryTo_byte_Array([], '|'));
    }

    [Fact]
    public void Numbers_and_lists()
    {
        using var run = new GameRun(boot: false);
        Assert.Equal(100, DataParser.StrToInt("", 100));
        Assert.Equal(42, DataParser.StrToInt(" 42 ", 0));
        Assert.Equal(-7L, DataParser.StrToLong("-7", 0));
        Assert.Equal("", DataParser.Convert_int_ArrayToString([], '|'));
        Assert.Equal("1|2", DataParser.Convert_int_ArrayToString([1, 2], '|'));
        Assert.Empty(run.Reports);
        run.ExpectReport("'x' was not in a correct format");
        // A bad list item becomes 0 instead of being dropped, so later items keep their positions.
        Assert.Equal(new[] { 1, 0, 3 }, DataParser.ConvertStringTo_int_Array("1|x|3", '|'));
        Assert.Single(run.Reports);
    }
}
