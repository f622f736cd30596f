using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>
/// The run-wide registry of current objects and platform, camera and touch queries. Every field
/// lives in the current run, so a new run starts empty. Battle objects are held by the interfaces
/// their classes in the battle, player and enemy folders implement (<see cref="IMechaHero"/>, ...).
/// </summary>
public static class API
{
    public const float StandardAspect = 0.5625f;

    private sealed class State
    {
        public Sortie.Game.Battle.SceneManager? sceneManager;
        public Sortie.Game.Battle.SceneControl? sceneControl;
        public IMechaHero? currentMecha;
        public IMechaAssit? currentAssitMecha;
        public IMechaAssistPartner? currentPartner;
        public IMechaVo? currentMechaVo;
        public IEnemyBase? currentBoss;
        public IBossFloor? currentBossFloor;
        public GameObject? audioListener;
        public Main? main;
        public Font? font;
        public GameObject? uiRoot;
        public GameObject? threeDUIRoot;
        public float activeHeight;
        public Vector3 lastClickPos;
    }

    private static State S => Run.Current.Service<State>();

    public static Sortie.Game.Battle.SceneManager? SceneManager { get => S.sceneManager; set => S.sceneManager = value; }
    public static Sortie.Game.Battle.SceneControl? SceneControl { get => S.sceneControl; set => S.sceneControl = value; }
    public static IMechaHero? CurrentMecha { get => S.currentMecha; set => S.currentMecha = value; }
    public static IMechaAssit? CurrentAssitMecha { get => S.currentAssitMecha; set => S.currentAssitMecha = value; }
    public static IMechaAssistPartner? CurrentPartner { get => S.currentPartner; set => S.currentPartner = value; }
    public static IMechaVo? CurrentMechaVo { get => S.currentMechaVo; set => S.currentMechaVo = value; }
    public static IEnemyBase? CurrentBoss { get => S.currentBoss; set => S.currentBoss = value; }
    public static IBossFloor? CurrentBossFloor { get => S.currentBossFloor; set => S.currentBossFloor = value; }
    public static GameObject? AudioListener { get => S.audioListener; set => S.audioListener = value; }
    public static Main? main { get => S.main; set => S.main = value; }
    public static Font? font { get => S.font; set => S.font = value; }
    public static GameObject? UIRoot { get => S.uiRoot; set => S.uiRoot = value; }
    public static GameObject? threeDUIRoot { get => S.threeDUIRoot; set => S.threeDUIRoot = value; }
    public static float activeHeight { get => S.activeHeight; set => S.activeHeight = value; }
    public static Vector3 lastClickPos { get => S.lastClickPos; set => S.lastClickPos = value; }

    public static bool IsMobile()
    {
        var run = Run.CurrentOrNull;
        if (run is null) return false;
        var p = run.application.platform;
        return p == RuntimePlatform.Android || p == RuntimePlatform.IPhonePlayer;
    }

    public static bool IsiOS() => Run.CurrentOrNull?.application.platform == RuntimePlatform.IPhonePlayer;

    public static bool IsLongLan() => main is { } m && m.LanguageType == LanguageType.EN;

    public static bool IsTolvarin() => Sortie.Game.Platform.PlatformManager.Instance.GetPlatformType() == Sortie.Game.Platform.EPlatformType.TOLVARIN;

    public static bool IsTest() => Sortie.Game.Platform.PlatformManager.Instance.GetPlatformType() == Sortie.Game.Platform.EPlatformType.TRIAL;

    /// <summary>Keeps the horizontal view of a 9:16 screen on narrower screens.</summary>
    public static float AdjustFieldOfView(float fov, Camera camera)
    {
        if ((float)Screen.width / Screen.height >= StandardAspect) return fov;
        return HOV2FOV(getHorizontalAngle(fov), camera);
    }

    public static float getHorizontalAngle(float fov) =>
        2f * MathF.Atan(MathF.Tan(fov * 0.017453292f / 2f) * StandardAspect) * 57.29578f;

    public static float HOV2FOV(float hov, Camera camera) =>
        2f * MathF.Atan(MathF.Tan(hov * 0.017453292f / 2f) / camera.aspect) * 57.29578f;

    /// <summary>Every hit, 100 units along the main camera's ray through the screen point of <paramref name="point"/>, on the layer "Plane" only.</summary>
    public static RaycastHit[] GetHitByPos(Vector3 point)
    {
        var cam = Camera.main;
        if (cam is null) return [];
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(point));
        return Physics.RaycastAll(ray, 100f, LayerManager.WithOutPlaneLayer);
    }

    /// <summary>The point of the plane under the same screen point as the transform; its own position without a hit.</summary>
    public static Vector3 GetFaceToCameraPos(Transform transform)
    {
        var position = transform.position;
        return FirstPlaneHit(position, out var hit) ? hit : position;
    }

    /// <summary>The same for a world point; the zero vector without a hit.</summary>
    public static Vector3 GetFaceToCameraPos(Vector3 point)
    {
        return FirstPlaneHit(point, out var hit) ? hit : Vector3.Zero;
    }

    // The first (nearest) hit of GetHitByPos without its array: bullets and lasers ask every frame.
    private static bool FirstPlaneHit(Vector3 point, out Vector3 hitPoint)
    {
        hitPoint = default;
        var cam = Camera.main;
        if (cam is null) return false;
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(point));
        if (!Physics.Raycast(ray, out var hit, 100f, LayerManager.WithOutPlaneLayer)) return false;
        hitPoint = hit.point;
        return true;
    }

    public static bool IsClicking() => Input.touchCount > 0 && Input.GetTouch(0).phase != TouchPhase.Ended;

    public static Vector3 GetClickPos()
    {
        if (Input.touchCount == 0) return Vector3.Zero;
        var p = Input.GetTouch(0).position;
        return new Vector3(p.X, p.Y, 0);
    }

    public static bool IsBeginClick() => FirstInPhase(TouchPhase.Began) >= 0;

    public static bool IsSecondHandClick() => Input.touchCount >= 2 && IsBeginClick();

    public static bool IsEndClick() => FirstInPhase(TouchPhase.Ended) >= 0;

    public static Vector3 GetClickBeginPos()
    {
        int i = FirstInPhase(TouchPhase.Began);
        if (i < 0) return Vector3.Zero;
        var p = Input.GetTouch(i).position;
        return new Vector3(p.X, p.Y, 0);
    }

    private static int FirstInPhase(TouchPhase phase)
    {
        int n = Input.touchCount;
        for (int i = 0; i < n; i++)
            if (Input.GetTouch(i).phase == phase) return i;
        return -1;
    }
}
