/*
 * Drives a UIInput through the headless host's keyboard and mouse and checks its value, caret,
 * selection, label text and what is drawn. Field builds the widget under test, Start puts it into
 * a known state, Play feeds it a short script of keys and CaretX reads the caret back from the
 * draw list. Caret and selection positions are indexes in UTF-16 units, while drawn positions
 * count visible characters of 10 pixels. Keys and typed text are followed by a step before the
 * result is checked.
 */
using System.Numerics;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.UI;

public class UIInputTests
{
    /// <summary>
    /// The object is inactive while UIInput is added, so setup runs before the component wakes and
    /// its properties are in place by then. Nothing here assigns the label: the field finds its
    /// child by itself. The label starts with colour markup, which the field must replace with its
    /// own text. The box covers x 138 to 438 and y 492 to 532.
    /// </summary>
    private static UIInput Field(UIRoot root, Action<UIInput>? setup = null)
    {
        var box = UITestKit.Add<UISprite>(root.transform, "field", 300, 40, Vector2.Zero);
        var label = UITestKit.Add<UILabel>(box.transform, "label", 300, 40, Vector2.Zero);
        label.font = UITestKit.MakeFont();
        label.fontSize = 20;
        label.text = "[ff0000]markup";
        box.gameObject.SetActive(false);
        var input = box.gameObject.AddComponent<UIInput>();
        setup?.Invoke(input);
        box.gameObject.SetActive(true);
        return input;
    }

    [Fact]
    public void AHintSetOnAShownFieldShowsAtOnceAndGivesWayToTheValueAndTheCaret()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var field = Field(root);
        host.Step();
        Assert.Equal("", field.label!.text);
        field.defaultText = "Code"; // a panel sets its hint after the field is on screen, or on a language switch
        Assert.Equal("Code", field.label.text);
        field.value = "AB";
        field.defaultText = "Other";
        Assert.Equal("AB", field.label.text);
        // The hint that was set while a value was showing has been kept, and appears once the
        // value is empty.
        field.value = "";
        Assert.Equal("Other", field.label.text);
        host.Tap(new Vector2(288, 512));
        field.defaultText = "Third";
        Assert.Equal("", field.label.text); // selected: the caret shows, not the hint
    }

    [Fact]
    public void TypingGoesToTheSelectedFieldOnly()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var field = Field(root, f => f.defaultText = "Name");
        var changes = new List<string>();
        string? submitted = null;
        field.onChange = changes.Add;
        field.onSubmit = v => submitted = v;
        host.Step();
        Assert.Equal("Name", field.label!.text);

        // The field is not selected yet, so this text must be dropped and not saved up for the
        // later selection.
        host.input.Type("lost");
        host.Step();
        Assert.Equal("", field.value);

        host.Tap(new Vector2(288, 512));
        Assert.True(field.isSelected);
        host.input.Type("ab[u]");
        host.Step();
        host.input.Type("c");
        host.Step();
        Assert.Equal("ab[u]c", field.value);
        Assert.Equal("ab[u]c", field.label!.processedText); // typed text shows as typed
        host.TapKey(KeyCode.Backspace);
        Assert.Equal("ab[u]", field.value);
        host.TapKey(KeyCode.Return);
        Assert.Equal("ab[u]", submitted);
        // One change notice per frame of typing.
        Assert.Equal(["ab[u]", "ab[u]c", "ab[u]"], changes);

        // Tapping elsewhere deselects; typing then changes nothing.
        host.Tap(new Vector2(20, 20));
        Assert.False(field.isSelected);
        host.input.Type("zz");
        host.Step();
        Assert.Equal("ab[u]", field.value);
    }

    [Fact]
    public void TheCharacterLimitAndValidationHoldAndPasswordsAreMasked()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var field = Field(root, f =>
        {
            f.characterLimit = 6;
            f.isPassword = true;
            f.validation = UIInputValidation.Alphanumeric;
            f.onValidate = (text, index, c) => c == 'x' ? '\0' : char.ToLowerInvariant(c);
        });
        field.isSelected = true;
        // A and B are lowered by onValidate, the hyphen and the spaces fail the Alphanumeric rule,
        // x is refused by onValidate, and after "abcd12" the limit of 6 is reached, so 3 and 4 are
        // dropped.
        host.input.Type("AB-c x d1234");
        host.Step();
        Assert.Equal("abcd12", field.value);
        Assert.Equal("******", field.label!.text);
        host.input.Type("9");
        host.Step();
        Assert.Equal("abcd12", field.value);
        field.value = "toolongvalue";
        Assert.Equal("toolon", field.value);
    }

    /// <summary>
    /// The emoji takes two UTF-16 units. With a limit of 3, a cut after three units would leave
    /// half of it, so just "ab" is kept; with 4 it fits whole; with 1 nothing fits.
    /// </summary>
    [Theory]
    [InlineData("ab\U0001F600c", 3, "ab")]
    [InlineData("ab\U0001F600c", 4, "ab\U0001F600")]
    [InlineData("\U0001F600", 1, "")]
    public void TheLimitNeverCutsACharacterOfTwoUnitsInHalf(string text, int limit, string kept)
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        // Set from code after the limit, and held before it when the field wakes.
        var set = Field(root, f => f.characterLimit = limit);
        set.value = text;
        var woken = Field(root, f =>
        {
            f.value = text;
            f.characterLimit = limit;
        });
        host.Step();
        Assert.Equal(kept, set.value);
        Assert.Equal(kept, woken.value);
        Assert.Equal(kept.Length, set.caretPosition);
    }

    [Fact]
    public void AHeldBackspaceRepeatsAndTheCaretBlinks()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        var field = Field(root);
        field.isSelected = true;
        field.value = "abcdefghij";
        host.input.PressKey(KeyCode.Backspace);
        host.Step();
        Assert.Equal("abcdefghi", field.value);
        // The first delete comes at once, then a pause of more than 0.4 s; by 0.7 s at least two
        // more characters must be gone.
        host.RunSeconds(0.4f);
        Assert.Equal("abcdefghi", field.value);
        host.RunSeconds(0.3f);
        Assert.True(field.value.Length < 8, field.value);
        host.input.ReleaseKey(KeyCode.Backspace);

        bool sawOn = false, sawOff = false;
        for (int i = 0; i < 70; i++)
        {
            host.Step();
            if (field.label!.caretVisible) sawOn = true; else sawOff = true;
        }
        Assert.True(sawOn && sawOff);
    }

    /// <summary>Selects the field and sets its text and caret.</summary>
    private static void Start(UIInput field, string text, int caret)
    {
        field.isSelected = true;
        // The text goes in before the caret, because the caret is an index into it.
        field.value = text;
        field.caretPosition = caret;
    }

    /// <summary>Plays keys: "<" and ">" arrows, "Home", "End", "Bksp", "Del" (an "S" before one holds Shift), or "+text" typed; each in its own frames.</summary>
    private static void Play(Hosting.HeadlessHost host, string keys)
    {
        // A space separates tokens, so a "+" token cannot type one. The text of a "+" token is
        // typed in a single step, while a key token goes through TapKey. An unknown name throws,
        // so a misspelt script fails the test instead of being passed over.
        foreach (var token in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token[0] == '+')
            {
                host.input.Type(token[1..]);
                host.Step();
                continue;
            }
            bool shift = token.Length > 1 && token[0] == 'S';
            if (shift) host.input.PressKey(KeyCode.LeftShift);
            host.TapKey((shift ? token[1..] : token) switch
            {
                "<" => KeyCode.LeftArrow,
                ">" => KeyCode.RightArrow,
                "Home" => KeyCode.Home,
                "End" => KeyCode.End,
                "Bksp" => KeyCode.Backspace,
                "Del" => KeyCode.Delete,
                _ => throw new ArgumentException(token),
            });
            // Released after each key whether or not it was pressed, so that Shift does not carry
            // over into the next token.
            host.input.ReleaseKey(KeyCode.LeftShift);
        }
    }

    /// <summary>The left edge of the caret as drawn (the field's only untextured quad), or null when not drawn.</summary>
    private static float? CaretX(Hosting.HeadlessHost host)
    {
        // The last matching quad wins. With a selection there are two untextured quads, and the
        // caret comes after the band, so it is still the caret that is returned. The smaller x of
        // the first two vertices serves as the left edge.
        var list = host.run.Service<UIDrawList>();
        float? x = null;
        foreach (var c in list.commands)
            if (c.kind == UIDrawKind.Quads && c.texture is null)
                x = MathF.Min(list.vertices[c.firstVertex].position.X, list.vertices[c.firstVertex + 1].position.X);
        return x;
    }

    /// <summary>
    /// Each case gives the start text, the caret, the keys, the expected text and the expected
    /// caret. Take "hello" at 1 with "&gt; &gt; Del Bksp &lt; +x": the caret goes to 3, Del gives
    /// "helo", Bksp gives "heo" with the caret at 2, the arrow moves it to 1, and x gives "hxeo"
    /// with the caret at 2.
    /// </summary>
    [Theory]
    [InlineData("hello", 5, "< < +XY", "helXYlo", 5)]
    [InlineData("hello", 2, "Bksp", "hllo", 1)]
    [InlineData("hello", 2, "Del", "helo", 2)]
    [InlineData("hello", 0, "Bksp < Bksp", "hello", 0)]
    [InlineData("hello", 5, "Del > Del", "hello", 5)]
    [InlineData("hello", 3, "Home +A End +Z", "AhelloZ", 7)]
    [InlineData("hello", 1, "> > Del Bksp < +x", "hxeo", 2)]
    [InlineData("", 0, "< Home Bksp Del +ab < +c", "acb", 2)]
    [InlineData("a\U0001F600b", 3, "<", "a\U0001F600b", 1)] // a character of two UTF-16 units moves and goes as one
    [InlineData("a\U0001F600b", 3, "Bksp", "ab", 1)]
    [InlineData("a\U0001F600b", 1, "Del", "ab", 1)]
    [InlineData("a\U0001F600b", 1, "> +x", "a\U0001F600xb", 4)]
    [InlineData("ab", 1, "+\U0001F600", "a\U0001F600b", 3)]
    [InlineData("hello", 5, "S< S< +X", "helX", 4)] // typing replaces the selection
    [InlineData("hello", 1, "S> S> Bksp", "hlo", 1)]
    [InlineData("hello", 4, "S< S< Del", "heo", 2)]
    [InlineData("hello", 0, "SEnd Del", "", 0)]
    [InlineData("hello", 3, "SHome +A", "Alo", 1)]
    [InlineData("hello", 4, "S< S< <", "hello", 2)] // an arrow without Shift goes to the selection's side
    [InlineData("hello", 2, "S> S> >", "hello", 4)]
    [InlineData("hello", 2, "S> S> S< < +x", "hexllo", 3)]
    [InlineData("a\U0001F600b", 0, "S> S> Del", "b", 0)]
    public void KeysEditAtTheCaret(string start, int caret, string keys, string text, int caretAfter)
    {
        using var host = UITestKit.Host();
        var field = Field(UITestKit.Root());
        host.Step();
        Start(field, start, caret);
        var changes = new List<string>();
        // Attached after Start, so the value set there is not counted; a script that changes
        // nothing must then report nothing.
        field.onChange = changes.Add;
        Play(host, keys);
        Assert.Equal(text, field.value);
        Assert.Equal(caretAfter, field.caretPosition);
        Assert.Equal(text, field.label!.text);
        if (text != start) Assert.Equal(text, changes[^1]);
        else Assert.Empty(changes);

        // The caret is drawn after the shown characters before it (every test glyph is 10 wide).
        if (text.Length == 0) return;
        var run = Assert.Single(UITestKit.Texts(host));
        // An emoji is two units in the string but one glyph on screen, so text elements are
        // counted: a caret at 4, after a, the emoji and x, gives 3 and so 30 pixels.
        int before = new System.Globalization.StringInfo(text[..caretAfter]).LengthInTextElements;
        Assert.Equal(run.origin.X + 10 * before, CaretX(host)!.Value, 2);
    }

    [Fact]
    public void TheLimitMaskAndValidationApplyAtTheCaret()
    {
        using var host = UITestKit.Host();
        var seen = new List<(string, int, char)>();
        var field = Field(UITestKit.Root(), f =>
        {
            f.characterLimit = 6;
            f.isPassword = true;
            f.onValidate = (text, index, c) =>
            {
                seen.Add((text, index, c));
                return c == 'x' ? '\0' : c;
            };
        });
        host.Step();
        Start(field, "abcd", 2);
        // The text is full after Y and Z, so W is not even passed to onValidate, as the recorded
        // calls show.
        Play(host, "+xYZW");
        Assert.Equal("abYZcd", field.value); // 'x' refused, 'W' beyond the limit
        Assert.Equal(4, field.caretPosition);
        Assert.Equal("******", field.label!.text);
        Assert.Equal([("abcd", 2, 'x'), ("abcd", 2, 'Y'), ("abYcd", 3, 'Z')], seen);
        var run = Assert.Single(UITestKit.Texts(host));
        Assert.Equal(run.origin.X + 40, CaretX(host)!.Value, 2);

        // Deleting in the middle makes room; the next character goes where the caret is.
        Play(host, "< Bksp Del +Q");
        Assert.Equal("abQcd", field.value);
        Assert.Equal(3, field.caretPosition);
        Assert.Equal("*****", field.label!.text);

        // The limit counts the text without the selection that typing replaces.
        seen.Clear();
        // Shift with Home selects 0 to 3 with the moving end at 0; Shift with the right arrow
        // brings that end to 1, so "bQ" stays selected. The validator is first given "acd" and
        // index 1, the state with the selection already taken out.
        Play(host, "SHome S> +MNOP");
        Assert.Equal("aMNOcd", field.value); // "bQ" replaced; 'P' beyond the limit
        Assert.Equal(("acd", 1, 'M'), seen[0]);
        Assert.Equal(4, field.caretPosition);
    }

    /// <summary>
    /// The outcome depends on the position and on the text around it. Take Float "15" at 1: the
    /// first dot gives "1.5", the second is refused, and after the left arrow the minus is refused
    /// because it would not stand first.
    /// </summary>
    [Theory]
    [InlineData(UIInputValidation.Integer, "12", 0, "+-", "-12")]
    [InlineData(UIInputValidation.Integer, "-12", 0, "+5", "-12")] // nothing before the sign
    [InlineData(UIInputValidation.Integer, "12", 1, "+-3", "132")]
    [InlineData(UIInputValidation.Float, "15", 1, "+.. < +-", "1.5")]
    [InlineData(UIInputValidation.Float, "1.5", 0, "+.", "1.5")]
    [InlineData(UIInputValidation.Alphanumeric, "ab", 1, "+-_z", "azb")]
    [InlineData(UIInputValidation.Integer, "-12", 0, "S> +5", "512")] // the sign it replaces is gone
    [InlineData(UIInputValidation.Integer, "12", 2, "SHome +x Del", "")] // refused: the selection stays
    [InlineData(UIInputValidation.Float, "1.5", 3, "SHome S> +.", "1.")]
    public void ValidationLooksAtWhereTheCharacterGoes(UIInputValidation validation, string start, int caret, string keys, string text)
    {
        using var host = UITestKit.Host();
        var field = Field(UITestKit.Root(), f => f.validation = validation);
        host.Step();
        Start(field, start, caret);
        Play(host, keys);
        Assert.Equal(text, field.value);
    }

    /// <summary>
    /// The expected caret is the tap's distance from 258 divided by 10, rounded to the nearest
    /// whole number and held between 0 and 6: 274 gives 1.6 and so 2, 150 gives 0 and 430 gives 6.
    /// Those two outer taps are still on the box, which is wider than the text. A masked field must
    /// give the same carets.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapPutsTheCaretAtTheNearestCharacterBoundary(bool password)
    {
        using var host = UITestKit.Host();
        var field = Field(UITestKit.Root(), f => f.isPassword = password);
        field.value = "abcdef";
        host.Step();
        // The label is centred: its six 10-wide characters run from x 258 to 318.
        float y = 512;
        foreach (var (x, caret) in new[] { (274f, 2), (266f, 1), (150f, 0), (259f, 0), (316f, 6), (430f, 6), (294f, 4), (297f, 4) })
        {
            host.Tap(new Vector2(x, y));
            Assert.True(field.isSelected);
            Assert.Equal(caret, field.caretPosition);
            Assert.Equal(258 + 10 * caret, CaretX(host)!.Value, 2);
            y = y == 512 ? 500 : 512; // anywhere in the field's height
        }
        host.input.Type("Z");
        host.Step();
        Assert.Equal("abcdZef", field.value);
    }

    /// <summary>
    /// The starting caret leaves ten steps of room in the key's direction, so that the repeats have
    /// something to act on.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.LeftArrow, 10)]
    [InlineData(KeyCode.RightArrow, 0)]
    [InlineData(KeyCode.Delete, 0)]
    [InlineData(KeyCode.Backspace, 10)]
    public void HeldEditingKeysRepeatAfterADelay(KeyCode key, int caret)
    {
        using var host = UITestKit.Host();
        var field = Field(UITestKit.Root());
        host.Step();
        Start(field, "abcdefghij", caret);
        // Deleting moves the caret too, so a delete counts by the text, a move by the caret.
        int Steps() => field.value.Length != 10 ? 10 - field.value.Length : System.Math.Abs(field.caretPosition - caret);

        host.input.PressKey(key);
        host.Step();
        Assert.Equal(1, Steps());
        host.RunSeconds(0.4f);
        Assert.Equal(1, Steps());
        host.RunSeconds(0.3f);
        int held = Steps();
        // The first step plus at least two repeats; ten is as far as the text allows.
        Assert.InRange(held, 3, 10);
        host.input.ReleaseKey(key);
        host.RunSeconds(0.3f);
        Assert.Equal(held, Steps());
    }

    [Fact]
    public void TheSelectionIsDrawnBehindItsCharacters()
    {
        using var host = UITestKit.Host();
        var field = Field(UITestKit.Root());
        host.Step();
        Start(field, "abcdef", 1);
        Play(host, "S> S> S>");
        Assert.Equal((1, 4), (field.selectionStart, field.selectionEnd));
        var list = host.run.Service<UIDrawList>();
        // Holds the left edge, right edge and command index of each untextured quad; the index
        // shows what is drawn before the text.
        var bands = new List<(float min, float max, int index)>();
        int textIndex = -1;
        for (int i = 0; i < list.commands.Length; i++)
        {
            var c = list.commands[i];
            if (c.kind == UIDrawKind.Text) textIndex = i;
            if (c.kind != UIDrawKind.Quads || c.texture is not null) continue;
            var v = list.vertices.Slice(c.firstVertex, c.vertexCount).ToArray();
            bands.Add((v.Min(p => p.position.X), v.Max(p => p.position.X), i));
        }
        var text = Assert.Single(UITestKit.Texts(host));
        // The band from after "a" to after "d", before the text; then the 2-wide caret after "d".
        Assert.Equal(2, bands.Count);
        Assert.Equal((text.origin.X + 10, text.origin.X + 40), (bands[0].min, bands[0].max));
        Assert.True(bands[0].index < textIndex);
        Assert.Equal((text.origin.X + 40, text.origin.X + 42), (bands[1].min, bands[1].max));

        // A tap collapses the selection.
        host.Tap(new Vector2(288, 512));
        Assert.Equal(field.selectionStart, field.selectionEnd);
    }

    [Fact]
    public void ASelectedFieldAllocatesNothingWhileIdle()
    {
        using var host = UITestKit.Host();
        var field = Field(UITestKit.Root());
        host.Step();
        Start(field, "abcdef", 5);
        Play(host, "S< S<"); // a selection and a caret to draw
        // The caret blinks, and the caret and the selection band are drawn every frame.
        long allocated = UITestKit.SteadyStateAllocation(host);
        Assert.Equal(0, allocated);
        // Checked after the measurement, to show that the selection was still there and the
        // measured frames had a band to draw.
        Assert.Equal((3, 5), (field.selectionStart, field.selectionEnd));
    }
}
