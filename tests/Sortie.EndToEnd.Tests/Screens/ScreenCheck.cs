using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;

namespace Sortie.EndToEnd.Tests.Screens;

/// <summary>
/// Looks at one open panel as the last frame drew it and says, one line each, what a player would
/// see wrong: pictures that are missing, words that are missing or raw keys, text that does not fit
/// its box or is covered, widgets off the screen, words of another script, and 3D objects of a lower
/// screen showing through a panel that covers the screen.
/// </summary>
internal static partial class ScreenCheck
{
    /// <summary>Slack in screen pixels for edges that touch.</summary>
    private const float Slack = 4f;

    /// <summary>The least share of its size a label may shrink to before its text reads as too small beside its neighbours.</summary>
    private const float MinShrink = 0.7f;

    /// <summary>Share of a text's printed area that another widget may overlap before the text counts as covered.</summary>
    private const float CoverShare = 0.15f;

    public static List<string> Inspect(PanelBase panel, string language, IReadOnlySet<string> allowedLatin, bool played)
    {
        var found = new List<string>();
        var drawn = new List<UISystem.DrawnWidget>();
        UISystem.Current.GetDrawnWidgets(drawn);
        var root = panel.transform;
        var all = new List<Shown>();
        for (int i = 0; i < drawn.Count; i++)
        {
            var (widget, clip) = drawn[i];
            if (widget.GetType() == typeof(UIWidget)) continue;
            var box = widget.screenRect;
            var seen = clip is { } c ? box.Intersect(c) : box;
            if (seen.width <= 0.5f || seen.height <= 0.5f) continue;
            all.Add(new Shown(widget, i, box, seen, clip, Path(widget, root)));
        }
        var mine = all.Where(s => s.widget.transform.IsChildOf(root)).ToList();
        var words = new HashSet<string>(LanguageManager.GetWords().Keys, StringComparer.Ordinal);
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        foreach (var s in mine)
        {
            switch (s.widget)
            {
                case UISprite sprite when sprite.spriteName.Length > 0 && sprite.sprite is null:
                    found.Add($"{s.path}: sprite '{sprite.spriteName}' is not in atlas '{sprite.atlas?.name ?? "(none)"}'");
                    continue;
                case UISprite { spriteName.Length: 0 }:
                    continue; // draws nothing
                case UITexture { mainTexture: null }:
                    found.Add($"{s.path}: a texture widget with no texture");
                    continue;
                case UILabel label:
                    if (string.IsNullOrWhiteSpace(label.processedText)) continue;
                    CheckWords(found, s.path, label, words, language, allowedLatin);
                    if (!label.textFits)
                        found.Add($"{s.path}: \"{Short(label.processedText)}\" does not fit its box ({label.printedSize.X:0}x{label.printedSize.Y:0} in {label.width}x{label.height})");
                    else if (label.finalFontSize < MinShrink * label.fontSize)
                        found.Add(string.Create(CultureInfo.InvariantCulture, $"{s.path}: \"{Short(label.processedText)}\" shrinks from size {label.fontSize} to {label.finalFontSize:0.#} to fit its box ({label.width}x{label.height})"));
                    break;
            }
            CheckOnScreen(found, s, screen);
        }
        CheckCovering(found, mine, all);
        CheckContrast(found, mine, all);
        CheckButtons(found, mine, all, played);
        // A screen opened on its own, without the data a player's way to it brings, has empty lists.
        if (played) CheckEmptyBands(found, mine);
        return found;
    }

    private sealed record Shown(UIWidget widget, int order, Rect box, Rect seen, Rect? clip, string path)
    {
        /// <summary>The printed text of a label (cut to its clip), else the seen box.</summary>
        public Rect Ink => widget is not UILabel label ? seen
            : clip is { } c ? label.printedScreenRect.Intersect(c) : label.printedScreenRect;
    }

    private static void CheckOnScreen(List<string> found, Shown s, Rect screen)
    {
        // A backdrop wider or taller than the screen is meant to run past it; a widget wholly off the
        // screen is parked there, out of sight. One that shows in part is cut by the screen's edge,
        // whether its panel's clip reaches that edge or not.
        var box = s.widget is UILabel label ? label.printedScreenRect : s.box;
        var seen = s.clip is { } c ? box.Intersect(c) : box;
        if (box.width >= screen.width - Slack || box.height >= screen.height - Slack || seen.width <= 0 || seen.height <= 0 || !seen.Overlaps(screen)) return;
        bool cut = (box.xMin < screen.xMin - Slack && seen.xMin <= screen.xMin + Slack) || (box.xMax > screen.xMax + Slack && seen.xMax >= screen.xMax - Slack)
            || (box.yMin < screen.yMin - Slack && seen.yMin <= screen.yMin + Slack) || (box.yMax > screen.yMax + Slack && seen.yMax >= screen.yMax - Slack);
        if (cut) found.Add($"{s.path}: lies outside the screen ({Box(box)} on {screen.width:0}x{screen.height:0})");
    }

    /// <summary>
    /// Texts of the panel against everything drawn (other panels too): a widget drawn over a text,
    /// another text on it, or a text running over the edge of a widget beneath it. What lies under an
    /// opaque plate that holds the whole text is out of sight and does not count.
    /// </summary>
    private static void CheckCovering(List<string> found, List<Shown> mine, List<Shown> shown)
    {
        foreach (var text in mine)
        {
            if (text.widget is not UILabel label || string.IsNullOrWhiteSpace(label.processedText)) continue;
            var ink = text.Ink;
            float area = ink.width * ink.height;
            if (area <= 1 || !ink.Overlaps(new Rect(0, 0, Screen.width, Screen.height))) continue; // parked off the screen
            // Behind a screen or dialog of another panel laid over the whole text, nothing of it is seen.
            if (shown.Any(o => o.order > text.order && o.widget is not UILabel && o.widget.finalAlpha >= 0.3f && o.widget is not UISprite { sprite: null }
                && PanelOf(o.widget) != PanelOf(label) && Holds(o.seen, ink))) continue;
            int plate = -1;
            foreach (var under in shown)
                if (under.order < text.order && under.order > plate && IsOpaque(under.widget) && Holds(under.seen, ink)) plate = under.order;
            foreach (var other in shown)
            {
                if (ReferenceEquals(other, text) || other.order < plate || other.widget is UISprite { sprite: null } || other.widget.finalAlpha < 0.3f) continue;
                if (other.widget is UILabel otherLabel)
                {
                    // Two texts on one another: counted once, from the one drawn first.
                    if (string.IsNullOrWhiteSpace(otherLabel.processedText) || other.order < text.order) continue;
                    var theirs = other.Ink;
                    var both = ink.Intersect(theirs);
                    float smaller = MathF.Min(area, theirs.width * theirs.height);
                    if (both.width > 0 && both.height > 0 && both.width * both.height > CoverShare * smaller)
                        found.Add($"{other.path}: \"{Short(otherLabel.processedText)}\" lies over the text \"{Short(label.processedText)}\" of {text.path} at {Box(both)}");
                    continue;
                }
                var overlap = ink.Intersect(other.seen);
                if (overlap.width <= 0 || overlap.height <= 0 || overlap.width * overlap.height <= CoverShare * area) continue;
                // A screen or dialog of its own laid over the whole text hides it: what it hides is not seen.
                if (other.order > text.order && !(Holds(other.seen, ink) && PanelOf(other.widget) != PanelOf(text.widget)))
                    found.Add($"{other.path}: drawn over the text \"{Short(label.processedText)}\" of {text.path}");
                else if (!Holds(other.seen, ink) && !IsAncestor(other.widget, label))
                    found.Add($"{text.path}: \"{Short(label.processedText)}\" runs over the edge of {other.path} ({Box(ink)} on {Box(other.seen)})");
            }
        }
    }

    /// <summary>
    /// A screen laid over the whole screen with a nearly opaque backdrop covers the screens below it:
    /// their pictures and words must not show through it as a ghost.
    /// </summary>
    public static IEnumerable<string> GhostsUnder(PanelBase panel)
    {
        var drawn = new List<UISystem.DrawnWidget>();
        UISystem.Current.GetDrawnWidgets(drawn);
        float screen = Screen.width * Screen.height;
        int backdrop = drawn.FindIndex(d => d.widget.transform.IsChildOf(panel.transform) && d.widget.finalAlpha is >= 0.8f and < 0.98f
            && d.widget is UISprite { sprite: not null } or UITexture { mainTexture: not null }
            && d.widget.screenRect.Intersect(new Rect(0, 0, Screen.width, Screen.height)) is var r && r.width * r.height >= 0.7f * screen);
        if (backdrop < 0) return [];
        var box = drawn[backdrop].widget.screenRect;
        float alpha = drawn[backdrop].widget.finalAlpha;
        return drawn.Take(backdrop)
            .Where(d => PanelOf(d.widget) is { } p && p != panel && d.widget.finalAlpha >= 0.2f
                && d.widget is UILabel { processedText.Length: > 0 } label && Holds(box, label.printedScreenRect))
            .Select(d => PanelOf(d.widget)!.GetType().Name).Distinct()
            .Select(n => $"{n} shows through its backdrop {drawn[backdrop].widget.gameObject.name} (alpha {alpha:0.00})");
    }

    /// <summary>The skin's plates ("panel_" pictures) are drawn with a translucent fill.</summary>
    private const float SkinFill = 0.88f;

    private static float Opacity(UIWidget w) =>
        w.finalAlpha * (w is UISprite { spriteName: var n } && n.StartsWith("panel_", StringComparison.Ordinal) ? SkinFill : 1f);

    /// <summary>
    /// Texts of other panels that the panel's pictures lie over yet let show through faintly: a
    /// screen that covers the screen, or a panel's plate laid over another screen without dimming
    /// it, hides what is under it. A modal dialog (a dim over the screen, a plate smaller than it)
    /// lets the dimmed screen show on purpose.
    /// </summary>
    public static IEnumerable<string> FaintlyUnder(PanelBase panel)
    {
        var drawn = new List<UISystem.DrawnWidget>();
        UISystem.Current.GetDrawnWidgets(drawn);
        float screen = Screen.width * Screen.height;
        var full = new Rect(0, 0, Screen.width, Screen.height);
        var covers = new List<(int order, Rect box, float opacity, bool skin, bool wide)>();
        for (int i = 0; i < drawn.Count; i++)
        {
            var w = drawn[i].widget;
            if (!w.transform.IsChildOf(panel.transform) || w is not (UISprite { sprite: not null } or UITexture { mainTexture: not null }) || w.finalAlpha < 0.3f) continue;
            var box = drawn[i].clip is { } c ? w.screenRect.Intersect(c) : w.screenRect;
            var seen = box.Intersect(full);
            bool skin = w is UISprite { spriteName: var n } && n.StartsWith("panel_", StringComparison.Ordinal);
            covers.Add((i, box, Opacity(w), skin, seen.width * seen.height >= 0.7f * screen));
        }
        bool modal = covers.Any(c => c.wide && !c.skin) && !covers.Any(c => c.wide && c.skin);
        if (modal) yield break;
        var named = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < drawn.Count; i++)
        {
            if (drawn[i].widget is not UILabel { processedText.Length: > 0 } label || label.finalAlpha < 0.2f || PanelOf(label) is not { } other || other == panel) continue;
            if (string.IsNullOrWhiteSpace(label.processedText)) continue;
            var ink = drawn[i].clip is { } c ? label.printedScreenRect.Intersect(c) : label.printedScreenRect;
            if (ink.width <= 1 || ink.height <= 1 || !ink.Overlaps(full)) continue;
            float through = 1f;
            bool any = false;
            foreach (var cover in covers)
            {
                if (cover.order < i || !Holds(cover.box, ink)) continue;
                any = true;
                through *= 1f - cover.opacity;
            }
            if (any && through is > 0.01f and < 0.3f && named.Add(other.GetType().Name + "/" + Path(label, other.transform)))
                yield return string.Create(CultureInfo.InvariantCulture, $"lets {other.GetType().Name}'s \"{Short(label.processedText)}\" ({Path(label, other.transform)}) show through faintly ({through:0.00} of it)");
        }
    }

    /// <summary>Texts of the panel under the 3D models a panel's model camera draws over the widgets.</summary>
    public static IEnumerable<string> ModelsOverText(PanelBase panel)
    {
        var texts = SeenTexts(panel);
        foreach (var holder in Objects.FindObjectsOfType<UIModelCamera>())
        {
            if (!holder.isActiveAndEnabled || holder.modelCamera is not { isActiveAndEnabled: true } camera) continue;
            foreach (var line in Under(panel, texts, camera, _ => true)) yield return line;
        }
    }

    /// <summary>
    /// Texts of the panel laid over the 3D models it puts on show on the scene's stage (the capsule's
    /// mecha, under <paramref name="roots"/>): the model stands in front of the screen's backdrop, and
    /// text across it can be read on neither.
    /// </summary>
    public static IEnumerable<string> StageModelsUnderText(PanelBase panel, IReadOnlyList<string> roots)
    {
        var under = roots.Select(r => GameObject.Find(r)?.transform).OfType<Transform>().ToList();
        if (under.Count == 0) yield break;
        var texts = SeenTexts(panel);
        foreach (var camera in Camera.allCameras)
        {
            if (!camera.isActiveAndEnabled || camera.gameObject.GetComponent<UIModelCamera>() is not null) continue;
            foreach (var line in Under(panel, texts, camera, r => under.Any(u => r.transform.IsChildOf(u)))) yield return line;
        }
    }

    /// <summary>The panel's texts with their printed boxes, leaving out those an opaque widget of another panel hides.</summary>
    private static List<(UILabel label, Rect ink)> SeenTexts(PanelBase panel)
    {
        var drawn = new List<UISystem.DrawnWidget>();
        UISystem.Current.GetDrawnWidgets(drawn);
        var texts = new List<(UILabel label, Rect ink)>();
        for (int i = 0; i < drawn.Count; i++)
        {
            if (!drawn[i].widget.transform.IsChildOf(panel.transform) || drawn[i].widget is not UILabel label || string.IsNullOrWhiteSpace(label.processedText)) continue;
            var ink = drawn[i].clip is { } c ? label.printedScreenRect.Intersect(c) : label.printedScreenRect;
            // A text under an opaque widget of another panel is out of sight, model or not.
            bool hidden = false;
            for (int j = i + 1; j < drawn.Count && !hidden; j++)
                hidden = IsOpaque(drawn[j].widget) && PanelOf(drawn[j].widget) != panel && Holds(drawn[j].widget.screenRect, ink);
            if (!hidden) texts.Add((label, ink));
        }
        return texts;
    }

    private static IEnumerable<string> Under(PanelBase panel, List<(UILabel label, Rect ink)> texts, Camera camera, Func<Renderer, bool> counts)
    {
        foreach (var renderer in Objects.FindObjectsOfType<Renderer>())
        {
            if (!renderer.isVisible || !camera.DrawsLayer(renderer.gameObject.layer) || !counts(renderer) || Projected(camera, renderer.bounds) is not { } r) continue;
            foreach (var (label, ink) in texts)
            {
                var both = ink.Intersect(r);
                if (both.width > 0 && both.height > 0 && both.width * both.height > CoverShare * ink.width * ink.height)
                    yield return $"{Path(label, panel.transform)}: \"{Short(label.processedText)}\" lies under the 3D model part {FullPath(renderer.transform)} at {Box(both)}";
            }
        }
    }

    private static PanelBase? PanelOf(UIWidget w)
    {
        for (var t = w.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<PanelBase>() is { } p) return p;
        return null;
    }

    /// <summary>
    /// Buttons of the panel with a picture of another panel, or of another part of this one, drawn over
    /// part of them (an icon lying over a button), wholly under a plate of a panel shown beside it, or
    /// laid over such a plate.
    /// </summary>
    private static void CheckButtons(List<string> found, List<Shown> mine, List<Shown> shown, bool played)
    {
        float screen = Screen.width * Screen.height;
        foreach (var button in mine)
        {
            if (button.widget.gameObject.GetComponent<UIButton>() is null) continue;
            foreach (var other in shown)
            {
                if (other.order <= button.order || other.widget is not UISprite { sprite: not null } || other.widget.finalAlpha < 0.3f) continue;
                if (other.widget.transform.IsChildOf(button.widget.transform) || button.widget.transform.IsChildOf(other.widget.transform)) continue;
                var r = other.seen;
                if (r.width * r.height > screen / 8) continue; // a backdrop
                if (Holds(r, button.seen))
                {
                    // A dialog over the screen hides what is under it on purpose; a plate of a panel
                    // shown beside this one, with nothing laid over the whole screen, hides the button.
                    if (PanelOf(other.widget) is { } beside && beside != PanelOf(button.widget) && !CoversScreen(beside, shown))
                        found.Add($"{other.path}: hides the button {button.path}");
                    continue;
                }
                var both = r.Intersect(button.seen);
                if (both.width > 0 && both.height > 0 && both.width * both.height > 0.1f * r.width * r.height && !Holds(button.seen, r))
                    found.Add($"{other.path}: lies over part of the button {button.path}");
            }
            // The other way round: the button laid over a picture of a panel shown beside this one
            // (not a dialog over it, which lies over the screens under it on purpose). Only on the
            // way a player goes: a screen opened on its own lies over a hub it would have closed.
            var own = PanelOf(button.widget);
            if (!played || own is null || CoversScreen(own, shown)) continue;
            foreach (var other in shown)
            {
                if (other.order >= button.order || other.widget is not UISprite { sprite: not null } || other.widget.finalAlpha < 0.3f) continue;
                if (PanelOf(other.widget) is not { } beside || beside == own || beside is MenuPanel || own is MenuPanel) continue;
                var r = other.seen;
                if (r.width * r.height > screen / 3) continue; // a backdrop the screen stands on
                var both = r.Intersect(button.seen);
                if (both.width > 0 && both.height > 0 && both.width * both.height > 0.25f * button.seen.width * button.seen.height)
                    found.Add($"{button.path}: lies over {beside.GetType().Name}'s {other.path}");
            }
        }
    }

    /// <summary>Whether the panel lays a picture over most of the screen: a dialog's mask or a screen's backdrop.</summary>
    private static bool CoversScreen(PanelBase panel, List<Shown> shown)
    {
        float screen = Screen.width * Screen.height;
        return shown.Any(s => PanelOf(s.widget) == panel && s.widget is UISprite { sprite: not null } or UITexture { mainTexture: not null }
            && s.seen.width * s.seen.height >= 0.7f * screen);
    }

    /// <summary>
    /// Frames (pictures of a tenth of the screen or more, not backdrops) holding content: no empty
    /// band across them taller than <see cref="EmptyShare"/> of their height, where a hidden row left its place.
    /// </summary>
    private static void CheckEmptyBands(List<string> found, List<Shown> mine)
    {
        float screen = Screen.width * Screen.height;
        foreach (var frame in mine)
        {
            if (frame.widget is not UISprite { sprite: not null } || frame.widget.finalAlpha < 0.5f) continue;
            var f = frame.seen;
            if (f.width * f.height < 0.1f * screen || f.width >= Screen.width - Slack || f.height >= Screen.height - Slack) continue;
            var inside = mine.Where(o => o.order > frame.order && !ReferenceEquals(o, frame) && Holds(f, o.widget is UILabel ? o.Ink : o.seen)
                && (o.widget is not UILabel l || !string.IsNullOrWhiteSpace(l.processedText)) && o.widget is not UISprite { sprite: null })
                .Select(o => o.widget is UILabel ? o.Ink : o.seen).OrderByDescending(r => r.yMax).ToList();
            if (inside.Count < 2) continue;
            float gap = f.yMax - inside[0].yMax, low = inside[0].yMin;
            foreach (var r in inside.Skip(1))
            {
                gap = MathF.Max(gap, low - r.yMax);
                low = MathF.Min(low, r.yMin);
            }
            gap = MathF.Max(gap, low - f.yMin);
            if (gap > EmptyShare * f.height)
                found.Add($"{frame.path}: an empty band {gap:0} px tall across the frame ({Box(f)})");
        }
    }

    private const float EmptyShare = 0.35f;

    /// <summary>The dark panel fill every "panel_" plate is drawn in.</summary>
    private static readonly Color PanelFill = new(0x0B / 255f, 0x12 / 255f, 0x22 / 255f);

    /// <summary>The least contrast a text needs against the panel fill to be read at small sizes.</summary>
    private const float MinContrast = 4.5f;

    /// <summary>
    /// Texts laid on a dark panel plate (the topmost opaque "panel_" picture under the whole text)
    /// whose colour, at its alpha over the plate, reads too faintly against the fill.
    /// </summary>
    private static void CheckContrast(List<string> found, List<Shown> mine, List<Shown> shown)
    {
        foreach (var text in mine)
        {
            // A text still fading in is judged once it has come in whole.
            if (text.widget is not UILabel label || string.IsNullOrWhiteSpace(label.processedText) || label.finalAlpha < 0.95f) continue;
            var ink = text.Ink;
            var plate = shown.Where(u => u.order < text.order && IsOpaque(u.widget) && Holds(u.seen, ink)).MaxBy(u => u.order);
            if (plate?.widget is not UISprite { spriteName: var name } || !name.StartsWith("panel_", StringComparison.Ordinal)) continue;
            var c = label.color;
            float a = Math.Clamp(c.a, 0f, 1f);
            var seen = new Color(c.r * a + PanelFill.r * (1 - a), c.g * a + PanelFill.g * (1 - a), c.b * a + PanelFill.b * (1 - a));
            float contrast = Contrast(seen, PanelFill);
            if (contrast < MinContrast)
                found.Add(string.Create(CultureInfo.InvariantCulture, $"{text.path}: \"{Short(label.processedText)}\" reads faintly on its plate {plate.path} (contrast {contrast:0.0}:1)"));
        }
    }

    internal static float Contrast(Color x, Color y)
    {
        static float Channel(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.r) + 0.7152f * Channel(c.g) + 0.0722f * Channel(c.b);
        float lx = Luminance(x), ly = Luminance(y);
        return (MathF.Max(lx, ly) + 0.05f) / (MathF.Min(lx, ly) + 0.05f);
    }

    private static bool IsOpaque(UIWidget w) => w.finalAlpha >= 0.95f && w is UISprite { sprite: not null } or UITexture { mainTexture: not null };

    private static bool Holds(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin - Slack && inner.xMax <= outer.xMax + Slack && inner.yMin >= outer.yMin - Slack && inner.yMax <= outer.yMax + Slack;

    private static bool IsAncestor(UIWidget maybe, UIWidget of) => of.transform != maybe.transform && of.transform.IsChildOf(maybe.transform);

    private static void CheckWords(List<string> found, string path, UILabel label, HashSet<string> keys, string language, IReadOnlySet<string> allowedLatin)
    {
        string shown = label.processedText;
        foreach (var line in shown.Split('\n'))
        {
            string t = line.Trim();
            if (t.Length > 0 && keys.Contains(t)) found.Add($"{path}: shows the word key \"{t}\"");
        }
        if (KeyLike().IsMatch(shown.Trim()) && !allowedLatin.Contains(shown.Trim())) found.Add($"{path}: shows what looks like a word key \"{shown.Trim()}\"");
        foreach (var run in ForeignRuns(shown, language, allowedLatin))
            found.Add($"{path}: \"{run}\" is not in the script of {language} (in \"{Short(shown)}\")");
    }

    /// <summary>Runs of letters of a script the language does not write in; Latin words in a CJK language unless allowed.</summary>
    internal static IEnumerable<string> ForeignRuns(string text, string language, IReadOnlySet<string> allowedLatin)
    {
        bool cjk = language != "EN";
        foreach (Match m in Runs().Matches(text))
        {
            string run = m.Value;
            var kind = ScriptOf(run[0]);
            bool foreign = language switch
            {
                "EN" => kind is Script.Han or Script.Kana or Script.Hangul,
                "ZH" or "TW" => kind is Script.Kana or Script.Hangul,
                "JP" => kind is Script.Hangul,
                "KR" => kind is Script.Kana,
                _ => false,
            };
            if (!foreign && cjk && kind == Script.Latin && run.Length >= 2 && !allowedLatin.Contains(run)) foreign = true;
            if (foreign) yield return run;
        }
    }

    private enum Script { Other, Latin, Han, Kana, Hangul }

    private static Script ScriptOf(char c) => c switch
    {
        >= 'A' and <= 'Z' or >= 'a' and <= 'z' => Script.Latin,
        >= '\u3040' and <= '\u30FF' => Script.Kana,
        >= '\u1100' and <= '\u11FF' or >= '\uAC00' and <= '\uD7AF' or >= '\u3130' and <= '\u318F' => Script.Hangul,
        >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF' => Script.Han,
        _ => Script.Other,
    };

    // A run of one script: Latin words, or unbroken Han, kana or Hangul.
    [GeneratedRegex(@"[A-Za-z]+|[\u3400-\u4DBF\u4E00-\u9FFF]+|[\u3040-\u30FF]+|[\u1100-\u11FF\u3130-\u318F\uAC00-\uD7AF]+")]
    private static partial Regex Runs();

    [GeneratedRegex(@"^[A-Za-z_]+[A-Za-z0-9_]*\.[A-Za-z0-9_]+$")]
    private static partial Regex KeyLike();

    /// <summary>
    /// 3D objects under <paramref name="roots"/> (the lower screen's own) that the scene's cameras draw
    /// inside the box, where no opaque widget of the panel lies over them.
    /// </summary>
    public static IEnumerable<string> SceneObjectsInside(PanelBase panel, Rect cover, IReadOnlyList<string> roots)
    {
        var drawn = new List<UISystem.DrawnWidget>();
        UISystem.Current.GetDrawnWidgets(drawn);
        var plates = drawn.Where(d => d.widget.transform.IsChildOf(panel.transform) && IsOpaque(d.widget))
            .Select(d => d.clip is { } c ? d.widget.screenRect.Intersect(c) : d.widget.screenRect).ToList();
        var under = roots.Select(r => GameObject.Find(r)?.transform).OfType<Transform>().ToList();
        foreach (var camera in Camera.allCameras)
        {
            if (!camera.isActiveAndEnabled || camera.gameObject.GetComponent<UIModelCamera>() is not null) continue;
            foreach (var renderer in Objects.FindObjectsOfType<Renderer>())
            {
                if (!renderer.isVisible || !camera.DrawsLayer(renderer.gameObject.layer)) continue;
                if (!under.Any(u => renderer.transform.IsChildOf(u))) continue;
                if (Projected(camera, renderer.bounds) is not { } r) continue;
                var inside = r.Intersect(cover);
                if (inside.width <= 4 || inside.height <= 4 || plates.Any(p => Holds(p, inside))) continue;
                yield return $"{FullPath(renderer.transform)} (camera {FullPath(camera.transform)}) is drawn inside it at {Box(inside)}";
            }
        }
    }

    private static Rect? Projected(Camera camera, Bounds b)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool any = false;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
            var p = camera.WorldToScreenPoint(corner);
            if (p.Z <= camera.nearClipPlane || p.Z > camera.farClipPlane) continue;
            any = true;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        if (!any) return null;
        var r = Rect.MinMax(x0, y0, x1, y1).Intersect(camera.pixelRect);
        return r.width > 0 && r.height > 0 ? r : null;
    }

    private static string Path(UIWidget w, Transform root)
    {
        var parts = new List<string>();
        for (var t = w.transform; t is not null && t != root; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return parts.Count == 0 ? "(panel)" : string.Join('/', parts);
    }

    private static string FullPath(Transform t)
    {
        var parts = new List<string>();
        for (; t is not null; t = t.parent!) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    private static string Box(Rect r) => string.Create(CultureInfo.InvariantCulture, $"{r.xMin:0},{r.yMin:0} {r.width:0}x{r.height:0}");

    private static string Short(string text)
    {
        string one = text.Replace('\n', ' ');
        return one.Length <= 24 ? one : one[..24] + "…";
    }
}
