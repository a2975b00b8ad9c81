/*
 * Exercises the text parser behind ScriptedInputSource, from valid scripts to the report given for
 * a bad line. Good scripts go through Parse and are judged by their end time, and the last test
 * also samples one into a RawInput to see what reaches a frame. Bad scripts must raise
 * ScriptParseException, whose line number, reason, line text and message are checked separately.
 * Load is tried with a temporary file, because only there does the message open with a path.
 */
using QiaoKuai.Engine.Input;

namespace QiaoKuai.Engine.Tests.Input;

public class ScriptParseTests
{
    [Fact]
    public void Parse_SampleWithEveryCommand_Reads()
    {
        // A bare time is absolute, while a leading + adds to the time of the line before: +0.25
        // after 0.5 means 0.75, and the two +0.1 lines after 3 fall at 3.1 and 3.2. Times may
        // repeat but not go back, so a new command has to be inserted where its time fits.
        const string text = """
            # every command once
            0      gyro on
            0      accel 0.1 -0.2 -1
            0.5    KEY DOWN d          # names are case-insensitive
            +0.25  key up D
            1      key press space
            1      key press Enter 0.2
            1.5    hold LeftShift 1
            2      axis horizontal -0.75
            2      button down Jump
            2.1    button up Jump
            2.2    button press Jump 0.1
            3      touch down 1 100 200
            +0.1   touch move 1 110 200
            +0.1   touch up 1
            4      tap 960 540
            4.5    tap 960 540 0.3
            5      drag 2 0 0 100 50 0.5
            6      mouse 10 20
            6      wheel 2
            6.5    wheel -1 300 400
            6.6    pad press A
            6.6    pad down rb
            6.7    pad up RB
            6.7    pad press Up 0.2
            6.8    stick left 0.5 -1
            6.8    stick right -0.25 0
            6.9    trigger right 0.75
            6.95   type 过桥 2
            6.95   drop /tmp/a b.qklevel

            7      end
            """;

        var script = ScriptedInputSource.Parse(text);

        // The end time is that of the end command. Parsing plays nothing, so the script has not
        // ended yet.
        Assert.Equal(7.0, script.EndTime);
        Assert.False(script.Ended);
    }

    [Fact]
    public void Parse_TheGrammarExample_IsValid()
    {
        var grammar = ScriptedInputSource.Describe();
        // The example is everything after the first "Example" in the grammar text, including the
        // rest of that line. Prose added behind the example, or the same word used earlier in the
        // grammar, would be parsed as script and fail here.
        var example = grammar[(grammar.IndexOf("Example", StringComparison.Ordinal) + "Example".Length)..];
        var script = ScriptedInputSource.Parse(example);
        Assert.Equal(4.0, script.EndTime);
    }

    [Fact]
    public void Parse_WithoutEnd_HasNoEndTime()
    {
        // The input also has Windows line ends and a trailing blank line, neither of which may
        // count as a command.
        var script = ScriptedInputSource.Parse("1 key press A\r\n\r\n");
        Assert.Null(script.EndTime);
    }

    [Theory]
    [InlineData("1 key down A\n2 jump", 2, "unknown command 'jump'")]
    [InlineData("# header\n\nsoon key down A", 3, "expected a time")]
    [InlineData("-1 key down A", 1, "expected a time")]
    [InlineData("NaN key down A", 1, "expected a time")]
    [InlineData("2 key down A\n1 key up A", 2, "before the previous line's time")]
    [InlineData("1", 1, "expected a command")]
    [InlineData("1 key down Jump", 1, "unknown key 'Jump'")]
    [InlineData("1 key down None", 1, "unknown key 'None'")]
    [InlineData("1 key down 12", 1, "unknown key '12'")]
    [InlineData("1 key hit A", 1, "expected key down|up")]
    [InlineData("1 key down A 0.5", 1, "expected key down|up")]
    [InlineData("1 key press A -1", 1, "expected a duration")]
    [InlineData("1 hold A", 1, "expected hold <Key> <seconds>")]
    [InlineData("1 axis Sideways 1", 1, "unknown axis 'Sideways'")]
    [InlineData("1 axis Horizontal left", 1, "expected a number, found 'left'")]
    [InlineData("1 touch down 0 10", 1, "expected touch down <id> <x> <y>")]
    [InlineData("1 touch down -1 10 10", 1, "expected a finger id")]
    [InlineData("1 touch move 0 10 10", 1, "finger 0 is not down")]
    [InlineData("1 touch down 0 1 1\n2 touch down 0 2 2", 2, "finger 0 is already down (since line 1)")]
    [InlineData("1 drag 0 0 0 9 9 2\n2 touch up 0", 2, "finger 0 is being dragged (line 1)")]
    [InlineData("1 drag 3 0 0 9 9 2\n2 tap 5 5\n2.5 touch down 3 1 1", 3, "finger 3 is already down")]
    [InlineData("1 tap 5 5\n1 touch up 0", 2, "finger 0 is not down")]
    [InlineData("1 drag 0 0 0 9 9", 1, "expected drag")]
    [InlineData("1 wheel 1 5", 1, "expected wheel")]
    [InlineData("1 gyro maybe", 1, "expected on or off")]
    [InlineData("1 pad press Z", 1, "unknown pad button 'Z'")]
    [InlineData("1 pad hit A", 1, "expected pad down|up")]
    [InlineData("1 stick middle 0 0", 1, "unknown stick 'middle'")]
    [InlineData("1 stick left 2 0", 1, "a stick moves -1 to 1, not 2")]
    [InlineData("1 stick right 0", 1, "expected stick left|right")]
    [InlineData("1 trigger left 1.5", 1, "a trigger is pulled 0 to 1")]
    [InlineData("1 accel 0 0", 1, "expected accel")]
    [InlineData("1 end\n# done\n2 key down A", 3, "nothing may follow 'end'")]
    [InlineData("1 end now", 1, "expected end")]
    [InlineData("1 key down A\n+1e308 key up A\n+1e308 end", 2, "time 1E+308 is past the latest time")]
    [InlineData("1e308 key down A", 1, "past the latest time a script may name (86400 s)")]
    [InlineData("1 key down A\n86400.5 end", 2, "past the latest time")]
    [InlineData("1 hold A 1e308", 1, "it ends at")]
    [InlineData("1 key press A 86400", 1, "it ends at 86401 s")]
    [InlineData("1 drag 0 0 0 9 9 1e300", 1, "it ends at")]
    [InlineData("1 tap 5 5 1e9", 1, "it ends at")]
    public void Parse_BadLine_NamesItsNumberAndTheLine(string text, int line, string reason)
    {
        var error = Assert.Throws<ScriptParseException>(() => ScriptedInputSource.Parse(text));

        // The exception keeps the line exactly as written, whereas the message need only contain
        // it trimmed. Splitting on the newline alone recovers the same text because no row uses a
        // carriage return.
        Assert.Equal(line, error.LineNumber);
        Assert.Contains(reason, error.Reason, StringComparison.Ordinal);
        var lineText = text.Split('\n')[line - 1];
        Assert.Equal(lineText, error.LineText);
        Assert.Contains($"line {line}:", error.Message, StringComparison.Ordinal);
        Assert.Contains(lineText.Trim(), error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Load_BadFile_NamesTheFileInTheMessage()
    {
        // A fresh GUID in the name keeps test runs that overlap from sharing a file, and the
        // finally block removes it even when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), $"input-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "0 key down A\n1 fly\n");
        try
        {
            var error = Assert.Throws<ScriptParseException>(() => ScriptedInputSource.Load(path));
            Assert.Equal(path, error.SourceName);
            Assert.StartsWith($"{path}, line 2:", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TypeAndDrop_HandTheirWholeRestOfTheLine_ToThatFrame()
    {
        // The two spaces inside the typed text come out as one and the trailing comment is
        // dropped, while the space in the path survives. Both commands are due at 0.1, so the
        // sample at 0.0 must yield nothing.
        var script = ScriptedInputSource.Parse("0.1 type 过桥  2  # a comment\n0.1 drop /tmp/a b.qklevel\n0.2 mouse 1 1\n");
        var frame = new RawInput();
        script.Sample(frame, 0.0);
        Assert.Equal("", frame.Typed.ToString());
        script.Sample(frame, 0.1);
        Assert.Equal("过桥 2", frame.Typed.ToString());
        Assert.Equal(["/tmp/a b.qklevel"], frame.DroppedFiles);
        // With the frame emptied first, any text or file found after the next sample would have
        // been delivered twice.
        frame.Clear();
        script.Sample(frame, 0.2);
        Assert.Equal(("", 0), (frame.Typed.ToString(), frame.DroppedFiles.Count));
        Assert.Throws<ScriptParseException>(() => ScriptedInputSource.Parse("0 type\n"));
    }
}
