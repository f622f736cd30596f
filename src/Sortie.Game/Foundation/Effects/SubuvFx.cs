/*
 * Plays a grid of frames by moving the texture offset of a renderer. The first OnEnable builds the
 * table of offsets, finds the renderer and camera, and may hide the target for a while; later ones
 * only rewind. Update turns the elapsed time into a frame index, and ShowFrame applies the offset
 * for it. The object can also turn towards the camera.
 */
using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>A flip-book on a mesh's texture: frames run left to right from the top row down.</summary>
public sealed class SubuvFx : Behaviour
{
    public GameObject? targetObj;
    public int horilzonalTexNum = 1;
    public int verticallyTexNum = 1;
    public bool isLoop;
    public float fPS = 1f;
    public float delayTime = 0.2f;
    /// <summary>
    /// Seconds for which targetObj stays hidden after the first enable; zero shows it at once.
    /// </summary>
    public float invokeTime;
    public bool faceToCamera;
    public bool unscaledTime;
    public bool randomRotation;

    private int _texNum;
    private int _curIndex;
    private float _timePre;
    private bool _update;
    private Renderer? _mr;
    private bool _isInit;
    private readonly Dictionary<int, Vector2> _posDict = new();
    private Camera? _camera;
    private int _showTimer;

    public int curIndex => _curIndex;
    public bool running => _update;

    protected override void OnEnable()
    {
        // The table, renderer and camera from the first enable are kept, so a grid size changed
        // afterwards does not reach the table.
        if (_isInit)
        {
            _curIndex = 0;
            _timePre = 0;
            _update = true;
            ShowFrame(0);
            return;
        }
        _isInit = true;
        _update = true;
        _texNum = Math.Max(1, horilzonalTexNum * verticallyTexNum);
        for (int k = 0; k < _texNum; k++)
        {
            int column = k % horilzonalTexNum;
            // Rows are counted from the bottom of the texture, so the first frames get the highest
            // row. In a grid of 4 columns and 2 rows, frame 0 has offset (0, 0.5) and frame 5 has
            // (0.25, 0).
            int row = verticallyTexNum - 1 - k / horilzonalTexNum;
            _posDict[k] = new Vector2((float)column / horilzonalTexNum, (float)row / verticallyTexNum);
        }
        var target = targetObj ?? gameObject;
        _mr = target.GetComponent<Renderer>();
        // Shrinks the visible area to one cell, (0.25, 0.5) for 4 columns and 2 rows.
        if (_mr is not null) _mr.material.mainTextureScale = new Vector2(1f / horilzonalTexNum, 1f / verticallyTexNum);
        if (invokeTime != 0 && targetObj is not null)
        {
            targetObj.SetActive(false);
            var shown = targetObj;
            _showTimer = TimerManager.Instance.AddOnce(invokeTime, () => { if (shown.Exists()) shown.SetActive(true); });
        }
        ShowFrame(_curIndex);
        if (randomRotation) target.transform.localRotation = Rotations.Euler(0, 0, EngineRandom.value * 180f);
        _camera = Camera.main;
    }

    /// <summary>
    /// Cancels the pending reveal, which would otherwise outlive this object.
    /// </summary>
    protected override void OnDestroy() => TimerManager.Instance.RemoveEvent(_showTimer);

    protected override void Update()
    {
        if (_update)
        {
            _timePre += unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
            // With a delayTime of 0.2, 0.5 s gives frame 2. At 0.9 s the index is 4, which a loop
            // of 4 frames wraps to 0.
            int b = (int)(_timePre / delayTime);
            if (isLoop) b %= _texNum;
            else if (b >= _texNum)
            {
                _update = false;
                b--;
            }
            if (b != _curIndex && _posDict.ContainsKey(b))
            {
                _curIndex = b;
                ShowFrame(b);
            }
        }
        if (faceToCamera && _camera.Exists())
        {
            var c = _camera!.transform.position;
            transform.LookAt(new Vector3(c.X, c.Y, transform.position.Z));
        }
    }

    private void ShowFrame(int index)
    {
        if (_mr is not null && _posDict.TryGetValue(index, out var offset)) _mr.material.mainTextureOffset = offset;
    }

    /// <summary>The flip-book quad on the target's mesh filter.</summary>
    public void DrawMesh() => FlipBookQuad.Apply(targetObj ?? gameObject);
}
