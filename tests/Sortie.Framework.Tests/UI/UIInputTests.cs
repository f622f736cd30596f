using System.Numerics;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.UI;

public class UIInputTests
{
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
}
