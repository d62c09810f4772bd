using Engine;

namespace Game.Tests.Missions.Story;

/// <summary>
/// The two dialogue tables as the story fixes them (keys, line counts, speakers, languages, the quoted lines and
/// times) and the voice sets behind them: every clip the tables name loads with a length, and the lines last as long
/// as the clips that voice them.
/// </summary>
public class DialogueTableTests
{
    // Speakers of each key's lines in order: Z Zed, J Jake, T Tommy, C the policeman, L the laughter, - no speaker.
    // Where the Russian-flag table and the other differ, "rus|eng".
    private static readonly string[][] Speakers =
    [
        ["Z", "J", "ZZ", "Z", "Z", "Z", "Z", "Z", "Z", "JJ", "Z"],
        ["ZJ", "Z", "JT", "Z", "Z", "T", "TJTZT", "Z", "JZ", "ZZ", "-|Z"],
        ["Z", "ZJLZZZZZJJZZZ", "ZJZJ", "ZZ", "Z", "Z", "Z", "Z", "ZZ|Z", "ZZ", "ZZ", "J", "Z", "CZ", "Z", "JZZ", "ZZ|Z", "ZZZJZZ|ZZZJZ", "Z", "Z", "JZ", "Z"],
    ];

    private static readonly Dictionary<char, string[]> Names = new()
    {
        ['Z'] = ["Zed", "Zad", "ZED", "扎德", "泽德", "Зэд"], ['J'] = ["Jake", "Jack", "杰克"], ['T'] = ["Tommy", "汤米"], ['C'] = ["Kop", "Cop"],
    };

    private static bool Chinese(string s) => s.Any(c => c is >= '\u4e00' and <= '\u9fff');
    private static bool Cyrillic(string s) => s.Any(c => c is >= '\u0400' and <= '\u04ff');

    private static string SpeakerOf(string line)
    {
        if (line is "*笑*" or "*LOL*") return "L";
        int colon = line.IndexOfAny([':', '：']);
        if (colon < 0) return "-";
        var name = line[..colon];
        return Names.FirstOrDefault(n => n.Value.Contains(name)).Key is var k and not '\0' ? k.ToString() : "?" + name;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_table_holds_every_key_with_its_speakers_in_order_and_each_line_in_its_language(bool rus)
    {
        var problems = new List<string>();
        var table = DialogTable.Parse(File.ReadAllText(Path.Combine(Repo.Root, "assets", (rus ? DialogTable.RusPath : DialogTable.EngPath) + ".json")), rus, problems);
        Assert.Empty(problems);
        Assert.Equal(11 + 11 + 22, table.Dialogs.Count);
        for (int m = 0; m < 3; m++)
            for (int d = 0; d < Speakers[m].Length; d++)
            {
                var e = table.Get(m, d)!;
                var want = Speakers[m][d].Split('|')[Speakers[m][d].Contains('|') && !rus ? 1 : 0];
                Assert.True(want == string.Concat(e.Lines.Select(l => SpeakerOf(l.Text))), $"({m}, {d}) speakers: {string.Join(" / ", e.Lines.Select(l => l.Text))}");
                for (int i = 0; i < e.Lines.Length; i++)
                {
                    var text = e.Lines[i].Text;
                    bool english = !rus && m == 2 && (d is >= 1 and <= 19 || d == 20 && i == 0);
                    bool russian = rus && m == 0 && d == 0;
                    Assert.True(russian ? Cyrillic(text) && !Chinese(text) : english ? !Chinese(text) && !Cyrillic(text) : Chinese(text) && !Cyrillic(text),
                        $"({m}, {d}) line {i} is in the wrong language: {text}");
                }
            }
    }

    [Theory]
    [InlineData(true, 0, 0, 0, "Зэд: Какого черта?! Кто поднял тревогу?!", 2.4f)]
    [InlineData(true, 1, 2, 0, null, 3.98f)]
    [InlineData(true, 1, 6, 0, null, 5.551f)]
    [InlineData(true, 1, 6, 1, null, 1.825f)]
    [InlineData(true, 1, 6, 2, null, 7.301f)]
    [InlineData(true, 1, 6, 3, null, 3.641f)]
    [InlineData(true, 1, 6, 4, null, 4.984f)]
    [InlineData(true, 2, 1, 2, "*笑*", null)]
    [InlineData(false, 2, 1, 2, "*LOL*", null)]
    [InlineData(false, 2, 5, 0, "Zed: Drive to the dress store.", 1.325f)]
    [InlineData(false, 2, 13, 0, "Cop: Drop your guns and hands up!", 3.197f)]
    public void The_lines_and_times_the_story_quotes_stand_as_given(bool rus, int m, int d, int line, string? text, float? seconds)
    {
        using var w = new TestWorld();
        StaticData.RUL = rus;
        var lines = QuestMsgN.GetDialog(m, d)!;
        if (text is not null) Assert.Equal(text, lines[line].text);
        if (seconds is { } s) Assert.Equal(s, lines[line].time);
    }

    [Fact]
    public void Zeds_line_on_Dravik_is_one_of_his_english_lines()
    {
        using var w = new TestWorld();
        StaticData.RUL = false;
        Assert.Contains(Enumerable.Range(1, 19).SelectMany(d => QuestMsgN.GetDialog(2, d)!), l => l.text == "Zed: Seriously, Dravik is a tough guy.");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_clip_the_table_names_loads_with_a_length_and_the_lines_last_as_long_as_their_clips(bool rus)
    {
        using var w = new TestWorld();
        StaticData.RUL = rus;
        int clips = 0;
        for (int m = 0; m < 3; m++)
            for (int d = 0; d < DialogTable.DinM[m]; d++)
            {
                var audio = QuestMsgN.GetDialogAudio(m, d)!;
                Assert.Equal(DialogTable.ClipPaths(m, d, rus ? "RUS" : "ENG").Length, audio.Length);
                float spoken = 0f;
                foreach (var a in audio)
                {
                    Assert.True(a.audio is { Length: > 0f }, $"({m}, {d}): a clip without sound");
                    Assert.Equal(1, a.audio!.Channels);
                    // A clip's time in the sequence is its length, or a given time within a few milliseconds of it.
                    Assert.True(Math.Abs(a.time - a.audio.Length) < 0.003f, $"({m}, {d}) {a.audio.Name}: {a.time} s for {a.audio.Length} s");
                    spoken += a.audio.Length;
                    clips++;
                }
                float shown = QuestMsgN.GetDialog(m, d)!.Sum(l => l.time);
                Assert.True(Math.Abs(shown - spoken) < 0.002f * audio.Length + 0.001f, $"({m}, {d}): lines {shown} s, clips {spoken} s");
            }
        Assert.Equal(69, clips);
    }

    [Theory]
    [InlineData(true, "Missions/MissionSounds/RUS/M_2/RUS_M2_D3_S1", 3.979f)]
    [InlineData(true, "Missions/MissionSounds/RUS/M_2/RUS_M2_D7_S1", 5.551f)]
    [InlineData(true, "Missions/MissionSounds/RUS/M_2/RUS_M2_D7_S5", 4.984f)]
    [InlineData(false, "Missions/MissionSounds/ENG/M_2/ENG_M2_D3_S1", null)]
    public void Three_russian_clips_count_given_times_and_the_rest_their_own_length(bool rus, string path, float? given)
    {
        var table = DialogTable.Current(rus);
        var clip = table.Dialogs.Values.SelectMany(e => e.Clips).Single(c => c.Path == path);
        Assert.Equal(given, clip.Time);
        Assert.Equal(3, DialogTable.Current(true).Dialogs.Values.SelectMany(e => e.Clips).Count(c => c.Time is not null));
        Assert.DoesNotContain(DialogTable.Current(false).Dialogs.Values.SelectMany(e => e.Clips), c => c.Time is not null);
    }

    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 11)]
    [InlineData(2, 22)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void A_key_outside_the_tables_has_no_lines_and_no_clips(int m, int d)
    {
        using var w = new TestWorld();
        foreach (var rus in new[] { true, false })
        {
            StaticData.RUL = rus;
            Assert.Null(QuestMsgN.GetDialog(m, d));
            Assert.Null(QuestMsgN.GetDialogAudio(m, d));
        }
    }

    [Fact]
    public void The_language_flag_switches_both_the_lines_and_the_voice_set_at_the_next_call()
    {
        using var w = new TestWorld();
        StaticData.RUL = true;
        Assert.Equal("Зэд: Какого черта?! Кто поднял тревогу?!", QuestMsgN.GetDialog(0, 0)![0].text);
        Assert.Equal("RUS_M1_D1_S1", QuestMsgN.GetDialogAudio(0, 0)![0].audio!.Name);
        Assert.Equal("Missions/MissionSounds/RUS_M1_D1_S1", QuestMsgN.AudPath(0, 0, 0));
        StaticData.RUL = false;
        Assert.StartsWith("泽德：", QuestMsgN.GetDialog(0, 0)![0].text);
        Assert.Equal("ENG_M1_D1_S1", QuestMsgN.GetDialogAudio(0, 0)![0].audio!.Name);
        Assert.Equal("/ENG", QuestMsgN.langSuf);
        // Each call builds its own array.
        Assert.NotSame(QuestMsgN.GetDialog(1, 6), QuestMsgN.GetDialog(1, 6));
    }
}
