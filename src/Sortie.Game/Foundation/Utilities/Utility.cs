/*
 * Gathers stateless helpers for masks, scene nodes, ground-plane geometry, hit tests, time and
 * text, plus a little state kept per run. That state lives in a service of the current run, so it
 * must be reached while a run is current. The hit tests share one frame: positions are base
 * centres, x-z is the ground, and orientations are radians as Rotate takes them. Node helpers
 * mostly pass null through as null, an empty list or no action. Text conversions use the invariant
 * culture so that written numbers can be read back.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>General one-line helpers: bit masks, object handling, ground-plane geometry, conversions.</summary>
public static class Utility
{
    /// <summary>
    /// A culture with a decimal comma would break the comma-separated vector texts.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Held by the run instead of in static fields, so a new run starts with an empty dictionary
    /// and no scratch object.
    /// </summary>
    private sealed class State
    {
        public GameObject? tempGo;
        public readonly Dictionary<string, uint> wordIDDic = new();
    }

    /// <summary>
    /// Looked up on each access; a cached reference would keep pointing at an earlier run's state.
    /// </summary>
    private static State S => Run.Current.Service<State>();

    /// <summary>A scratch object of the run.</summary>
    public static GameObject? mTempGo { get => S.tempGo; set => S.tempGo = value; }

    /// <summary>Word ids by key, filled during the run.</summary>
    public static Dictionary<string, uint> WordIDDic => S.wordIDDic;

    // ---- bit masks ----

    public static bool CheckMask(long val, int mask) => (val & (uint)mask) == (uint)mask;

    /// <summary>
    /// The uint cast prevents sign extension: a mask with bit 31 set would otherwise set the upper
    /// 32 bits of val too.
    /// </summary>
    public static long AddMask(long val, int mask) => val | (uint)mask;

    /// <summary>
    /// The mask is widened to long before it is inverted, so the upper half of val survives:
    /// 0x100000003 without mask 1 is 0x100000002.
    /// </summary>
    public static long DelMask(long val, int mask) => val & ~(long)(uint)mask;

    // ---- scene objects ----

    /// <summary>Shows or hides by local scale, keeping the object active.</summary>
    public static void SetActiveObject(GameObject? go, bool active)
    {
        if (go is null) return;
        // Showing sets the scale to one, so a custom scale is not restored.
        go.transform.localScale = active ? Vector3.One : Vector3.Zero;
    }

    public static GameObject Instantiate(GameObject obj) => Objects.Instantiate(obj);

    public static void Destroy(GameObject? obj)
    {
        if (obj is null) return;
        // Detaching first takes the object out of the parent's children, whenever the destruction
        // itself takes effect.
        obj.transform.SetParent(null);
        Objects.Destroy(obj);
    }

    public static void Destroy(Transform? node)
    {
        if (node is not null) Destroy(node.gameObject);
    }

    public static void SetIdentityChild(GameObject? parent, GameObject? child)
    {
        if (parent is null || child is null) return;
        SetIdentityChild(parent.transform, child.transform);
    }

    /// <summary>
    /// The reset follows the reparenting because the local values are relative to the new parent;
    /// the child ends exactly on it.
    /// </summary>
    public static void SetIdentityChild(Transform? parent, Transform? child)
    {
        if (parent is null || child is null) return;
        child.SetParent(parent, false);
        Reset(child);
    }

    public static void SetIdentityPosition(GameObject? gameObj)
    {
        if (gameObj is not null) Reset(gameObj.transform);
    }

    private static void Reset(Transform t)
    {
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
    }

    /// <summary>
    /// Recurses through the whole subtree, so children added later keep their own layer until this
    /// is called again.
    /// </summary>
    public static void SetObjectLayer(GameObject? go, int layer)
    {
        if (go is null) return;
        go.layer = layer;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) SetObjectLayer(t.GetChild(i).gameObject, layer);
    }

    /// <summary>
    /// An empty name means the object itself. The name is tried with Find first, and FindDeep is
    /// used only when that yields nothing.
    /// </summary>
    public static GameObject? FindNode(GameObject? go, string? nodeName)
    {
        if (go is null) return null;
        if (string.IsNullOrEmpty(nodeName)) return go;
        var byPath = go.transform.Find(nodeName);
        if (byPath is not null) return byPath.gameObject;
        return go.transform.FindDeep(nodeName)?.gameObject;
    }

    /// <summary>
    /// Returns the first exact, case-sensitive match in the order given and skips null entries.
    /// </summary>
    public static Transform? FindNode(IEnumerable<Transform>? nodes, string name)
    {
        if (nodes is null) return null;
        foreach (var n in nodes) if (n is not null && n.name == name) return n;
        return null;
    }

    /// <summary>
    /// Returns an empty list, not null, when there is no input or no match.
    /// </summary>
    public static List<Transform> FindNodes(IEnumerable<Transform>? nodes, string name)
    {
        var list = new List<Transform>();
        if (nodes is null) return list;
        foreach (var n in nodes) if (n is not null && n.name == name) list.Add(n);
        return list;
    }

    public static T? FindNode<T>(GameObject? go, string? childname) where T : class => FindNode(go, childname)?.GetComponent<T>();

    public static T? FindNode<T>(IEnumerable<Transform>? nodes, string name) where T : class => FindNode(nodes, name)?.gameObject.GetComponent<T>();

    /// <summary>
    /// Searches only the direct children of the named node, not the node itself or deeper levels,
    /// and takes at most one component from each child.
    /// </summary>
    public static List<T> FindNodes<T>(GameObject? go, string? name) where T : class
    {
        var list = new List<T>();
        var node = FindNode(go, name);
        if (node is null) return list;
        var t = node.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.GetComponent<T>() is { } c) list.Add(c);
        return list;
    }

    /// <summary>
    /// Unlike the GameObject overload, this reads the component from the matching nodes themselves.
    /// </summary>
    public static List<T> FindNodes<T>(IEnumerable<Transform>? nodes, string name) where T : class
    {
        var list = new List<T>();
        foreach (var n in FindNodes(nodes, name))
            if (n.gameObject.GetComponent<T>() is { } c) list.Add(c);
        return list;
    }

    /// <summary>
    /// Adds the component only if it is missing, so repeated calls do not pile up copies.
    /// </summary>
    public static T? ScriptGet<T>(GameObject? go) where T : Component, new()
    {
        if (go is null) return null;
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    public static void PlayEffect(GameObject? go) => go?.SetActive(true);

    public static void ScaleEffect(GameObject? go, float scale) { }

    public static void ScaleEffect(GameObject? go, float x, float y, float z) { }

    public static void ResetShader(GameObject? go) { }

    public static void SetRenderQueue(GameObject? go, int queue)
    {
        if (go is null) return;
        // The queue is written to the shared material, so other renderers using that material
        // follow.
        foreach (var r in go.GetComponentsInChildren<Renderer>(true))
            if (r.sharedMaterial is { } m) m.renderQueue = queue;
    }

    // ---- vectors and geometry (x-z is the ground plane) ----

    public static float Sqr(float x) => x * x;

    /// <summary>
    /// Yields radians: rotX is the heading from +z towards +x, rotZ the elevation above the ground.
    /// (1,0,0) gives pi/2 and 0. The length of dir is lost.
    /// </summary>
    public static void ToSpherical(Vector3 dir, out float rotX, out float rotZ)
    {
        rotX = MathF.Atan2(dir.X, dir.Z);
        rotZ = MathF.Atan2(dir.Y, MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z));
    }

    /// <summary>
    /// Inverse of ToSpherical, apart from length: the result is a unit vector, and angles 0, 0 give
    /// (0,0,1).
    /// </summary>
    public static void ToCartesian(float rotX, float rotZ, out Vector3 dir) =>
        dir = new Vector3(MathF.Cos(rotZ) * MathF.Sin(rotX), MathF.Sin(rotZ), MathF.Cos(rotZ) * MathF.Cos(rotX));

    /// <summary>
    /// Covers half of the remaining way each time DeltaTime * PowParam adds up to 1, so the pace
    /// towards a fixed target does not depend on the frame rate. From 0 to 10 with 0.5 s and power
    /// 2 gives 5. The path is a straight line.
    /// </summary>
    public static Vector3 VectorSmoothSlerp(Vector3 SrcPos, Vector3 DstPos, float DeltaTime, float PowParam) =>
        SrcPos + (DstPos - SrcPos) * (1f - MathF.Pow(0.5f, DeltaTime * PowParam));

    /// <summary>
    /// The limit is a squared distance and is excluded: for a radius of 0.1 pass 0.01.
    /// </summary>
    public static bool NearlyEqual(Vector3 point1, Vector3 point2, float sqrValue) => Vector3.DistanceSquared(point1, point2) < sqrValue;

    public static float Distance2D(Vector3 target, Vector3 original) => MathF.Sqrt(MathUtils.DistanceXZSquare(target, original));

    public static float DistanceXZ(Vector3 p0, Vector3 p1) => Distance2D(p0, p1);

    /// <summary>
    /// The larger axis difference, not the straight line: (0,0) to (3,4) gives 4.
    /// </summary>
    public static float DistanceMax(Vector2 a, Vector2 b) => MathF.Max(MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y));

    /// <summary>
    /// The arguments come as length, width, height but are stored as x, z, y.
    /// </summary>
    public static Bounds ConvertToBound(Vector3 vecPosition, float length, float width, float height) =>
        new(vecPosition, new Vector3(length, height, width));

    /// <summary>
    /// Strict comparison: rectangles that merely share an edge do not intersect.
    /// </summary>
    public static bool RectIntersect(Vector2 rect0Min, Vector2 rect0Max, Vector2 rect1Min, Vector2 rect1Max) =>
        MathF.Min(rect0Max.X, rect1Max.X) > MathF.Max(rect0Min.X, rect1Min.X)
        && MathF.Min(rect0Max.Y, rect1Max.Y) > MathF.Max(rect0Min.Y, rect1Min.Y);

    /// <summary>
    /// The rectangle's Y is compared with the point's z, since it lies on the ground plane; points
    /// on the border are outside.
    /// </summary>
    public static bool RectContains2DPoint(Vector2 rectMin, Vector2 rectMax, Vector3 pos) =>
        rectMin.X < pos.X && pos.X < rectMax.X && rectMin.Y < pos.Z && pos.Z < rectMax.Y;

    /// <summary>
    /// Radians; a positive angle turns +z towards +x, matching the heading of ToSpherical: (0,1) by
    /// pi/2 gives (1,0). Both results are computed before either is stored, because each needs both
    /// old values.
    /// </summary>
    public static void Rotate(ref float x, ref float z, float angle)
    {
        float s = MathF.Sin(angle), c = MathF.Cos(angle);
        float nx = s * z + c * x;
        float nz = c * z - s * x;
        x = nx;
        z = nz;
    }

    public static Vector3 GetCameraVec(float CameraViewAngle, float CameraLookAngle, float CameraLength) =>
        Vector3.Transform(Vector3.UnitZ, Rotations.Euler(CameraViewAngle, CameraLookAngle, 0)) * CameraLength;

    /// <summary>
    /// The sign tells on which side of the first vector the second lies, and 0 means parallel;
    /// Separated relies on this.
    /// </summary>
    public static float CrossProduct(float x0, float y0, float x1, float y1) => x0 * y1 - y0 * x1;

    /// <summary>
    /// Scale falls with camera distance: 1 at a distance of startFormat, 0.5 at twice that. Without
    /// a camera, or at distance 0, it stays 1.
    /// </summary>
    public static Vector3 ScaleUI(Vector3 headPos, float startFormat)
    {
        var cam = Camera.main;
        if (cam is null) return Vector3.One;
        float d = Vector3.Distance(headPos, cam.transform.position);
        float s = d > 0 ? startFormat / d : 1f;
        return new Vector3(s, s, s);
    }

    /// <summary>
    /// Moves the origin from the screen corner to the centre: on a 1920 by 1080 screen (0,0)
    /// becomes (-960,-540).
    /// </summary>
    public static Vector3 ScreenPosToNGUI(Vector3 pos) => new(pos.X - Screen.width / 2f, pos.Y - Screen.height / 2f, pos.Z);

    public static float GetPercentValue(float current, float max) => current / max;

    // ---- hit shapes on the ground plane (y is the base height, size.y the height) ----

    private static bool HeightsOverlap(float shapeBase, float shapeHeight, float targetBase, float targetHeight) =>
        targetBase <= shapeBase + shapeHeight && shapeBase <= targetBase + targetHeight;

    /// <summary>
    /// Touching faces count as a hit. Each min must not exceed its max on any axis.
    /// </summary>
    public static bool AABBHitDefineCollision(Vector3 ownerMin, Vector3 ownerMax, Vector3 targetMin, Vector3 targetMax) =>
        ownerMin.X <= targetMax.X && targetMin.X <= ownerMax.X
        && ownerMin.Y <= targetMax.Y && targetMin.Y <= ownerMax.Y
        && ownerMin.Z <= targetMax.Z && targetMin.Z <= ownerMax.Z;

    /// <summary>Two rectangles (sizes x by z) turned by their orientations; separated-axis test on the corners.</summary>
    public static bool RectangleHitDefineCollision(Vector3 HitDefPos, float HitDefOrientation, Vector3 HitDef,
        Vector3 AttackeePos, float AttackeeOrientation, Vector3 AttackeeBounding)
    {
        if (!HeightsOverlap(HitDefPos.Y, HitDef.Y, AttackeePos.Y, AttackeeBounding.Y)) return false;
        Span<Vector2> a = stackalloc Vector2[4];
        Span<Vector2> b = stackalloc Vector2[4];
        Corners(HitDefPos, HitDefOrientation, HitDef, a);
        Corners(AttackeePos, AttackeeOrientation, AttackeeBounding, b);
        // Both directions are needed: each call tries only the edges of its first rectangle, and
        // the separating edge may belong to either one.
        return !Separated(a, b) && !Separated(b, a);
    }

    private static void Corners(Vector3 pos, float orientation, Vector3 size, Span<Vector2> corners)
    {
        float hx = size.X / 2f, hz = size.Z / 2f;
        // The signs walk around the rectangle, so neighbouring entries form its edges; Separated
        // depends on that order.
        ReadOnlySpan<float> sx = [-1f, 1f, 1f, -1f];
        ReadOnlySpan<float> sz = [-1f, -1f, 1f, 1f];
        for (int i = 0; i < 4; i++)
        {
            float x = sx[i] * hx, z = sz[i] * hz;
            Rotate(ref x, ref z, orientation);
            corners[i] = new Vector2(pos.X + x, pos.Z + z);
        }
    }

    /// <summary>True when an edge of <paramref name="a"/> has every corner of <paramref name="b"/> strictly outside it.</summary>
    private static bool Separated(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0; i < 4; i++)
        {
            var p0 = a[i];
            var p1 = a[(i + 1) % 4];
            var inside = a[(i + 2) % 4];
            // The corner after the edge marks the inner side by its sign, so the test works for
            // either winding.
            float sideInside = CrossProduct(p1.X - p0.X, p1.Y - p0.Y, inside.X - p0.X, inside.Y - p0.Y);
            bool allOut = true;
            for (int j = 0; j < 4 && allOut; j++)
            {
                float s = CrossProduct(p1.X - p0.X, p1.Y - p0.Y, b[j].X - p0.X, b[j].Y - p0.Y);
                // A product of 0 means the corner lies on the edge line, so touching rectangles
                // are not separated.
                if (s * sideInside >= 0) allOut = false;
            }
            if (allOut) return true;
        }
        return false;
    }

    public static bool CylinderHitDefineCollision(Vector3 HitDefPos, float HitDefOrientation, float HitRadius, float HitDefHeight,
        Vector3 AttackeePos, float AttackeeOrientation, Vector3 AttackeeBounding)
    {
        if (!HeightsOverlap(HitDefPos.Y, HitDefHeight, AttackeePos.Y, AttackeeBounding.Y)) return false;
        float x = HitDefPos.X - AttackeePos.X, z = HitDefPos.Z - AttackeePos.Z;
        // Turning the offset back by the target's orientation makes its box axis-aligned. The box
        // is then widened by the radius on each side, with square corners.
        Rotate(ref x, ref z, -AttackeeOrientation);
        return MathF.Abs(x) <= AttackeeBounding.X / 2f + HitRadius && MathF.Abs(z) <= AttackeeBounding.Z / 2f + HitRadius;
    }

    public static bool RingHitDefineCollision(Vector3 HitDefPos, float HitDefOrientation, float HitInnerRadius, float HitDefHeight,
        float HitOutRadius, Vector3 AttackeePos, float AttackeeOrientation, Vector3 AttackeeBounding)
    {
        if (!HeightsOverlap(HitDefPos.Y, HitDefHeight, AttackeePos.Y, AttackeeBounding.Y)) return false;
        float d = DistanceXZ(HitDefPos, AttackeePos);
        // The target counts as a circle whose radius is its smaller ground side. With inner 5,
        // outer 10 and a 2 by 3 target, centre distances from 3 to 12 hit.
        float r = MathF.Min(AttackeeBounding.X, AttackeeBounding.Z);
        return !(d + r < HitInnerRadius || d - r > HitOutRadius);
    }

    /// <summary>A fan of radius HitRadius opening from HitStartAngle to HitEndAngle (degrees) around its orientation.</summary>
    public static bool FanHitDefineCollision(Vector3 HitDefPos, float HitDefOrientation, float HitRadius, float HitDefHeight,
        float HitStartAngle, float HitEndAngle, Vector3 AttackeePos, float AttackeeOrientation, Vector3 AttackeeBounding)
    {
        float x = AttackeePos.X - HitDefPos.X, z = AttackeePos.Z - HitDefPos.Z;
        float d = MathF.Sqrt(x * x + z * z);
        // The range allows for half the target's larger side, while the angle test below uses only
        // its centre.
        if (d > HitRadius + MathF.Max(AttackeeBounding.X, AttackeeBounding.Z) / 2f) return false;
        // The orientation is in radians although the start and end angles are in degrees.
        Rotate(ref x, ref z, -HitDefOrientation);
        float angle = MathF.Atan2(x, z) * Mathf.Rad2Deg - HitStartAngle;
        // The % operator keeps the sign, so adding 360 and reducing again brings the angle into 0
        // to 360: -30 becomes 330. For a fan from -45 to 45, a target straight ahead gives 45,
        // below the span of 90, and hits.
        angle = ((angle % 360f) + 360f) % 360f;
        float span = HitEndAngle - HitStartAngle;
        return angle > 0f && angle < span;
    }

    // ---- time and numbers ----

    public static long TickToMilliSec(long tick) => tick / 10000;

    /// <summary>
    /// A .NET tick is 100 ns, so 10000 make a millisecond.
    /// </summary>
    public static long MilliSecToTick(long time) => time * 10000;

    public static float MilliSecToSec(long ms) => ms / 1000f;

    /// <summary>
    /// The fraction of a millisecond is cut, not rounded: 1.9999 s gives 1999.
    /// </summary>
    public static long SecToMilliSec(float s) => (long)(s * 1000f);

    public static float MilliSecToMinute(long ms) => ms / 60000f;

    /// <summary>
    /// Whole hours only: 5400000 ms, an hour and a half, gives 1.
    /// </summary>
    public static long MilliSecToHour(long ms) => ms / 3600000;

    public static long HourToMilliSec(long h) => h * 3600000;

    public static long CalculateWanHex(long number) => number / 10000;

    public static long CalculateHundredMillionHex(long number) => number / 100000000;

    /// <summary>Below 10000 the number; else whole thousands in units of 10000 with "W" (123456 gives 12.3W).</summary>
    public static string FormatNumber(long number)
    {
        if (number < 10000) return number.ToString(Inv);
        // The integer division cuts before the decimal step, so the text never rounds up: 19999
        // gives 1.9W, and 20000 gives 2W.
        decimal w = number / 1000 / 10m;
        return w.ToString("0.#", Inv) + "W";
    }

    /// <summary>
    /// Flags 1, 2, 4 and 8 select days, hours, minutes and seconds. Zero units are left out, and
    /// the time of an unselected unit passes to the smaller ones: 3661 with flags 12 gives 61分1秒.
    /// </summary>
    public static string FormatTime(long seconds, int flags)
    {
        var sb = new StringBuilder();
        long rem = seconds;
        if ((flags & 1) != 0)
        {
            long d = rem / 86400;
            if (d > 0) sb.Append(d.ToString(Inv)).Append('天');
            rem -= d * 86400;
        }
        if ((flags & 2) != 0)
        {
            long h = rem / 3600;
            if (h > 0) sb.Append(h.ToString(Inv)).Append("小时");
            rem -= h * 3600;
        }
        if ((flags & 4) != 0)
        {
            long m = rem / 60;
            if (m > 0) sb.Append(m.ToString(Inv)).Append('分');
            rem -= m * 60;
        }
        // Seconds are also written when nothing else was, so the text is never empty: 30 with flag
        // 4 alone gives 30秒.
        if (((flags & 8) != 0 && rem > 0) || sb.Length == 0) sb.Append(rem.ToString(Inv)).Append('秒');
        return sb.ToString();
    }

    /// <summary>
    /// Same flags as FormatTime, but selected fields are written even at zero. Without the day flag
    /// hours run past 24: 90000 with flags 14 gives 25:00:00.
    /// </summary>
    public static string FormatTime2(long seconds, int flags)
    {
        var sb = new StringBuilder();
        long rem = seconds;
        if ((flags & 1) != 0)
        {
            long d = rem / 86400;
            sb.Append(d.ToString(Inv)).Append(':');
            rem -= d * 86400;
        }
        if ((flags & 2) != 0)
        {
            long h = rem / 3600;
            sb.Append(h.ToString("00", Inv)).Append(':');
            rem -= h * 3600;
        }
        if ((flags & 4) != 0)
        {
            long m = rem / 60;
            sb.Append(m.ToString("00", Inv)).Append(':');
            rem -= m * 60;
        }
        if ((flags & 8) != 0) sb.Append(rem.ToString("00", Inv));
        return sb.ToString();
    }

    // ---- text and files ----

    public static string GetWordString(string str) => str;

    /// <summary>
    /// Reads a zero-terminated buffer: decoding stops at the first zero byte, or takes the whole
    /// array if there is none.
    /// </summary>
    public static string ToString(byte[] array)
    {
        int end = Array.IndexOf(array, (byte)0);
        return Encoding.UTF8.GetString(array, 0, end < 0 ? array.Length : end);
    }

    /// <summary>
    /// Drops the first and last character unchecked, so the text must be bracketed, as in
    /// "(1,2.5,3)". Fewer than three parts or a non-number throws.
    /// </summary>
    public static Vector3 StringToVector3(string value)
    {
        var parts = value.Substring(1, value.Length - 2).Split(',');
        return new Vector3(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]));
    }

    public static string Vector3ToString(Vector3 vec) => string.Format(Inv, "({0},{1},{2})", vec.X, vec.Y, vec.Z);

    /// <summary>
    /// Expects the order x, y, z, w that QuaternionToString writes.
    /// </summary>
    public static Quaternion StringToQuaternion(string value)
    {
        var parts = value.Substring(1, value.Length - 2).Split(',');
        return new Quaternion(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]), ParseFloat(parts[3]));
    }

    public static string QuaternionToString(Quaternion qua) => string.Format(Inv, "({0},{1},{2},{3})", qua.X, qua.Y, qua.Z, qua.W);

    /// <summary>
    /// Skips one leading character and parses the rest, so "A12" gives 12; 0 stands for a name that
    /// does not parse.
    /// </summary>
    public static int GetAreaIDByName(string name) =>
        name.Length > 1 && int.TryParse(name.AsSpan(1), NumberStyles.Integer, Inv, out int id) ? id : 0;

    public static string GetPersistentDataAssetPath(string fileName) => Application.persistentDataPath + "/" + fileName;

    /// <summary>Writes <paramref name="data"/> to the file, deleting an existing file first when asked.</summary>
    public static void SaveProtoFile(string filePath, bool isDelete, byte[] data)
    {
        if (isDelete && File.Exists(filePath)) File.Delete(filePath);
        // Existing content is replaced with or without the deletion; the folder must already
        // exist.
        File.WriteAllBytes(filePath, data);
    }

    private static float ParseFloat(string s) => float.Parse(s.Trim(), NumberStyles.Float, Inv);
}
