using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>
/// One step of the tutorial battle: it shows its hints in <see cref="CoachPanel"/>, spawns its own
/// practice enemies and raises "COACHCOMPLETE" on itself when the player has done what it asks.
/// Its timers run on game time unless said otherwise.
/// </summary>
public class CoachBase : MyEventDispatcher
{
    public const string COACHCOMPLETE = "COACHCOMPLETE";

    /// <summary>The practice enemies of the step.</summary>
    public List<FightActorBase> _testEnemyBase = new();

    public virtual void StartCoach() { }

    public virtual void CoachComplete() => dispatchEvent(COACHCOMPLETE);

    /// <summary>The scene is left while the step runs: it drops what it listens to on the global bus.</summary>
    public virtual void Leave() { }

    protected static TimerManager Timers => TimerManager.Instance;
    protected static CommonDispatcher Bus => CommonDispatcher.Instance;
    protected static IBattleScreens Screens => BattleContext.Current.Screens;

    /// <summary>The overlay, made and opened on first use.</summary>
    protected static CoachPanel? Panel => UIManager.Instance.GetView<CoachPanel>();

    protected static void ClosePanel() => UIManager.Instance.CloseView<CoachPanel>(true, null);

    protected static IHero? Hero => FighterManager.Instance.CurrentHero;

    protected static string Word(string key) => LanguageManager.GetWord(key);

    protected static void Show(string text) => Panel?.ShowContent(text);

    /// <summary>Takes the controls from the mecha, opens and dims the overlay and puts the click blocker up.</summary>
    protected static void Dim()
    {
        Hero?.EnableControl(false);
        var panel = Panel;
        if (panel is null) return;
        if (!panel.isOpen) panel.OpenView(true);
        panel.ShowMaskBg();
        panel.ShowMaskCollider(true);
    }

    /// <summary>Fades the overlay out and gives the controls back.</summary>
    protected static void Undim()
    {
        Panel?.HideMask();
        Hero?.EnableControl(true);
    }

    /// <summary>The world position of a HUD anchor; the screen's centre when the HUD has none (said once).</summary>
    protected static Vector3 Anchor(int i) => Place(CoachHud.Current.GetCoachGo(i));

    protected static Vector3 Place(GameObject? go) =>
        go is not null ? go.transform.position : new Vector3(Screen.width / 2f, Screen.height / 2f, 0);

    /// <summary>The wave goes up by one in the colour given; the HUD and the banner show it.</summary>
    protected static void NextWave(ColorType color)
    {
        var director = SceneControl.Instance;
        director.CurrentColorType = color;
        director.currentWave++;
        Screens.SetWave(director.currentWave);
        Screens.ShowColor();
    }

    /// <summary>A practice enemy: inside the border, can be hit and does not attack, registered with the scene.</summary>
    protected FightActorBase? MakeEnemy(uint id, Vector3 at, float scale)
    {
        var enemy = BattleContext.Current.Enemies.GetEnemy(id, null, null, null, at, false, null);
        if (enemy is null)
        {
            DebugLog.Error($"{GetType().Name}: practice monster {id} could not be made");
            return null;
        }
        enemy.isInBorder = true;
        if (enemy is EnemyBase e) e.SetStatus(EnemyBase.STATE_BEHIT);
        enemy.transform.localScale = new Vector3(scale, scale, scale);
        SceneManager.Instance.AddActor(enemy);
        _testEnemyBase.Add(enemy);
        enemy.transform.position = at;
        return enemy;
    }

    /// <summary>A row of <paramref name="count"/> practice enemies at x = start + add × i, flying in by 15 units.</summary>
    public void CreateEnemy(float start, float add, uint count, uint id)
    {
        _testEnemyBase.Clear();
        for (uint i = 0; i < count; i++)
        {
            if (MakeEnemy(id, new Vector3(start + add * i, 0, 25), 0.8f) is { } enemy)
                Tweens.MoveBy(enemy.transform, new Vector3(0, 0, -15), 1f);
        }
    }
}
