using System.Globalization;
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Level;

/// <summary>
/// The classic board: blocks of several kinds, no numbers and no timer. Tap a block, then a neighbour,
/// and the two change places; a swap that lines up no run of three goes back. Every run of three or more
/// alike blocks clears and scores the same amount per block, the blocks above fall and new ones drop in
/// from above the board, so a fall can clear new runs in turn. Three ambient effects twinkle over the
/// board, moved to new cells and started over every 0.21 s. A tap beside the board keeps the gem picked. The score lives as long as
/// the scene.
/// </summary>
/// <remarks>
/// The swap motion, the exchange in the array, the run search and the fall's motion are the level
/// board's (<see cref="BlockGrid"/>); what differs is kept here: two taps instead of a swipe, a swap
/// that forms no run is undone and costs nothing, a fixed score per block, refills drawn from every
/// template without limits, and no cell coordinates kept on the blocks.
/// </remarks>
public sealed class Main : Behaviour
{
    /// <summary>Seconds after the start before the first ambient batch.</summary>
    public const float EffectsDelay = 1f;
    /// <summary>Seconds between two ambient batches.</summary>
    public const float EffectsInterval = 0.21f;
    /// <summary>Seconds a cleared block stays on screen under its effect.</summary>
    public const float ClearedBlockSeconds = 0.1f;
    /// <summary>Seconds a clearing effect lives.</summary>
    public const float MatchEffectSeconds = 1f;

    // Scene settings.
    internal GameObject? _indicator;
    internal GameObject[] _listOfGems = Array.Empty<GameObject>();
    internal GameObject? _emptyGameobject;
    internal GameObject? _particleEffect;
    internal GameObject? _particleEffectWhenMatch;
    internal bool _canTransitDiagonally;
    internal int _scoreIncrement = 10;
    internal int _gridWidth = 8, _gridHeight = 8;
    public AudioClip? MatchSound;
    /// <summary>Where the score is written; the text on this component's own object when the scene names none.</summary>
    public Label? ScoreText;

    // State.
    internal GameObject?[,] _arrayOfShapes = new GameObject[0, 0];
    internal GameObject? _currentIndicator;
    internal GameObject? _FirstObject, _SecondObject;
    internal int _scoreTotal;
    internal List<GameObject> _currentParticleEffets = new();

    private readonly List<GameObject> _found = new();
    private readonly HashSet<GameObject> _seen = new();
    private int _scoreShown = int.MinValue;

    /// <summary>The scene hands over the board's size, rules and templates.</summary>
    public void Configure(int width, int height, int scoreIncrement, bool canTransitDiagonally, GameObject[] gems,
        GameObject empty, GameObject indicator, GameObject? particleEffect, GameObject? particleEffectWhenMatch)
    {
        _gridWidth = width;
        _gridHeight = height;
        _scoreIncrement = scoreIncrement;
        _canTransitDiagonally = canTransitDiagonally;
        _listOfGems = gems;
        _emptyGameobject = empty;
        _indicator = indicator;
        _particleEffect = particleEffect;
        _particleEffectWhenMatch = particleEffectWhenMatch;
    }

    public int ScoreTotal => _scoreTotal;
    public int GridWidth => _gridWidth;
    public int GridHeight => _gridHeight;
    public bool CanTransitDiagonally { get => _canTransitDiagonally; set => _canTransitDiagonally = value; }
    public GameObject? FirstPick => _FirstObject;
    public GameObject? SecondPick => _SecondObject;
    public GameObject? BlockAt(int x, int y) => BlockGrid.InBoard(_arrayOfShapes, x, y) ? _arrayOfShapes[x, y] : null;

    protected override void Start()
    {
        ScoreText ??= GetComponent<Label>();
        _arrayOfShapes = new GameObject[Math.Max(0, _gridWidth), Math.Max(0, _gridHeight)];
        if (_listOfGems.Length == 0) return;
        // Runs the draw happens to form are left: the first match step clears and scores them.
        for (var x = 0; x < _gridWidth; x++)
            for (var y = 0; y < _gridHeight; y++)
                _arrayOfShapes[x, y] = Instantiate(RandomGem(), new Vector3(x, y, 0), Transform.Rotation);
        InvokeRepeating(nameof(DoShapeEffect), EffectsDelay, EffectsInterval);
    }

    protected override void Update()
    {
        if (_arrayOfShapes.Length == 0) return;
        // A swap whose motion has just ended is judged (kept or undone) before the next tap counts.
        if (Input.GetButtonDown("Fire1") && !Tweens.IsAnyMoving && _SecondObject == null && !Pick()) return;
        if (!Tweens.IsAnyMoving) MatchStep();
        WriteScore();
    }

    /// <summary>A tap: picks the block under the pointer and, on a second pick, swaps the two. False ends the frame.</summary>
    private bool Pick()
    {
        var block = BlockUnderPointer();
        // A tap beside the board changes nothing: a first pick stays picked, and its marker stays on it
        // so the player sees which gem the next tap swaps with.
        if (block == null) return true;
        DestroyMarker();
        var second = _FirstObject != null;
        if (second) _SecondObject = block;
        else _FirstObject = block;
        var at = block.Transform.Position;
        if (_indicator != null) _currentIndicator = Instantiate(_indicator, new Vector3(at.X, at.Y, -1), Transform.Rotation);
        if (!second) return true;

        var a = _FirstObject!.Transform.Position;
        var dx = MathF.Abs(a.X - at.X);
        var dy = MathF.Abs(a.Y - at.Y);
        if (dx <= 1f && dy <= 1f)
        {
            if (dx > 0f && dy > 0f && !_canTransitDiagonally)
            {
                DestroyMarker();
                ClearPicks();
                return false;
            }
            DoSwapMotion(_FirstObject.Transform, block.Transform);
            DoSwapTile(_FirstObject, block, _arrayOfShapes);
        }
        else
        {
            ClearPicks();
        }
        DestroyMarker();
        return true;
    }

    private void MatchStep()
    {
        var found = FindMatch(_arrayOfShapes);
        if (found.Count > 0)
        {
            _scoreTotal += found.Count * _scoreIncrement;
            var audio = GetComponent<AudioSource>();
            foreach (var block in found)
            {
                if (MatchSound != null) audio?.PlayOneShot(MatchSound);
                var p = block.Transform.Position;
                if (_particleEffectWhenMatch != null)
                    Destroy(Instantiate(_particleEffectWhenMatch, new Vector3(p.X, p.Y, -2), Transform.Rotation), MatchEffectSeconds);
                int x = BlockGrid.Cell(p.X), y = BlockGrid.Cell(p.Y);
                if (_emptyGameobject != null && BlockGrid.InBoard(_arrayOfShapes, x, y))
                    _arrayOfShapes[x, y] = Instantiate(_emptyGameobject, new Vector3(x, y, -1), Transform.Rotation);
                Destroy(block, ClearedBlockSeconds);
            }
            ClearPicks();
            DoEmptyDown(_arrayOfShapes);
        }
        else if (_FirstObject != null && _SecondObject != null)
        {
            // The swap lined up nothing: it goes back.
            DoSwapMotion(_FirstObject.Transform, _SecondObject.Transform);
            DoSwapTile(_FirstObject, _SecondObject, _arrayOfShapes);
            ClearPicks();
        }
    }

    /// <summary>Every block that stands in a run of three or more alike blocks, each once; the list is reused by the next search.</summary>
    public List<GameObject> FindMatch(GameObject?[,] cells)
    {
        BlockGrid.FindRuns(cells, _found, _seen);
        return _found;
    }

    public void DoSwapMotion(Transform a, Transform b) => BlockGrid.SwapMotion(Tweens, a, b);

    /// <summary>Exchanges the array entries of the two blocks' cells (no cell coordinates are kept on blocks).</summary>
    public void DoSwapTile(GameObject a, GameObject b, GameObject?[,] cells) => BlockGrid.SwapCells(cells, a, b, out _, out _);

    /// <summary>
    /// Lets the blocks fall into the cleared cells, fills the cells left at the top with new blocks made two
    /// rows above the board, and starts the motion of every block to its cell.
    /// </summary>
    public void DoEmptyDown(GameObject?[,] cells)
    {
        BoardRules.CompactColumns(cells, BlockGrid.IsBlock);
        var w = cells.GetLength(0);
        var h = cells.GetLength(1);
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                if (!BlockGrid.IsPlaceholder(cells[x, y])) continue;
                Destroy(cells[x, y]);
                cells[x, y] = Instantiate(RandomGem(), new Vector3(x, h + 1, 0), Transform.Rotation);
            }
        }
        BlockGrid.SettleAll(Tweens, cells);
    }

    /// <summary>Replaces the ambient batch with three new effects at random cells.</summary>
    public void DoShapeEffect() => BlockGrid.RenewEffects(World, _particleEffect, _currentParticleEffets, _gridWidth, _gridHeight);

    private GameObject RandomGem() => _listOfGems[Random.Range(0, _listOfGems.Length)];

    private GameObject? BlockUnderPointer()
    {
        var cam = World.MainCamera;
        if (cam == null) return null;
        var p = cam.ScreenToWorldPoint(new Vector3(Input.mousePosition, 0));
        var hit = World.OverlapPoint(new Vector2(p.X, p.Y))?.GameObject;
        // Only a block on the board can be picked (not a cleared block still fading, nor anything else with a collider).
        return hit != null && BlockGrid.IsBlock(hit) && Contains(hit) ? hit : null;
    }

    private bool Contains(GameObject block)
    {
        foreach (var b in _arrayOfShapes)
            if (ReferenceEquals(b, block)) return true;
        return false;
    }

    private void DestroyMarker()
    {
        if (_currentIndicator == null) return;
        Destroy(_currentIndicator);
        _currentIndicator = null;
    }

    private void ClearPicks() => _FirstObject = _SecondObject = null;

    private void WriteScore()
    {
        if (ScoreText == null || _scoreTotal == _scoreShown) return;
        _scoreShown = _scoreTotal;
        ScoreText.text = _scoreTotal.ToString(CultureInfo.InvariantCulture);
    }
}
