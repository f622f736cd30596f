/*
 * Tests two fading helpers: a tween over a group's alpha, and a component that writes alpha into a
 * material. The tween test runs with and without a panel, as that decides whether the panel or the
 * child widgets are faded. The material test checks the stored colour immediately and again after
 * a frame.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class FadeHelperTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TweenAlphas_fades_every_widget_below_or_the_panel(bool withPanel)
    {
        using var f = new UiFixture();
        var go = new GameObject("group");
        var panel = withPanel ? go.AddComponent<UIPanel>() : null;
        var a = UiFixture.Child(go, "a").AddComponent<UIWidget>();
        var hidden = UiFixture.Child(go, "b");
        var b = hidden.AddComponent<UIWidget>();
        hidden.SetActive(false); // inactive widgets fade too

        var tween = TweenAlphas.Begin(go, 0.5f, 0f);
        Assert.Equal(1f, tween.from);
        Assert.Equal(0f, tween.to);
        f.host.RunSeconds(0.6f);
        if (withPanel)
        {
            Assert.Equal(0f, panel!.alpha, 3);
            // With a panel on the object, the fade goes to the panel and the child widget keeps
            // its own alpha.
            Assert.Equal(1f, a.alpha);
        }
        else
        {
            Assert.Equal(0f, a.alpha, 3);
            Assert.Equal(0f, b.alpha, 3);
        }
        Assert.False(tween.enabled);

        // A zero duration applies the target before Begin returns and leaves the tween disabled.
        // Its from value is 0, where the previous fade ended.
        var instant = TweenAlphas.Begin(go, 0f, 0.4f);
        Assert.False(instant.enabled);
        Assert.Equal(0.4f, withPanel ? panel!.alpha : b.alpha, 4);
        Assert.Equal(0f, instant.from, 3);
    }

    [Fact]
    public void MaterialColor_replaces_only_the_alpha_of_the_shared_material()
    {
        using var f = new UiFixture();
        var shared = new Material();
        shared.SetColor("_TintColor", new Color(0.2f, 0.4f, 0.6f, 1f));
        var one = new GameObject("one");
        one.AddComponent<MeshRenderer>().sharedMaterial = shared;
        var other = new GameObject("other");
        var otherRenderer = other.AddComponent<MeshRenderer>();
        otherRenderer.sharedMaterial = shared;
        var mc = one.AddComponent<MaterialColor>();

        mc.alpha = 0.25f; // at once
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), shared.GetColor("_TintColor"));
        // The renderer must still hold the same material object, so the new alpha shows on both
        // objects.
        Assert.Same(shared, otherRenderer.sharedMaterial);
        f.Step();
        Assert.Equal(0.25f, shared.GetColor("_TintColor").a);
    }
}
