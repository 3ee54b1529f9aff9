using System.Numerics;

namespace Quarrant.Game.Progress;

/// <summary>
/// The shape of the level map in world units: the levels climb from level 1 at the bottom, swinging left
/// and right, joined by a smooth path. Everything here is arithmetic on the level count, so the same map
/// is drawn on every run.
/// </summary>
public sealed class MapPath
{
    /// <summary>Height of level 1 above the map's bottom edge.</summary>
    public const float FirstLevelY = 1.5f;
    /// <summary>Climb from one level to the next.</summary>
    public const float LevelSpacing = 1.75f;
    /// <summary>How far the path swings to either side of the middle.</summary>
    public const float Swing = 1.5f;
    /// <summary>Room above the last level (for the finish flag).</summary>
    public const float TopMargin = 1.9f;
    /// <summary>Path points computed between two levels.</summary>
    public const int SamplesPerLevel = 24;

    private readonly Vector2[] _levels;
    private readonly Vector2[] _samples;
    private readonly float[] _distance;

    public MapPath(int levelCount)
    {
        if (levelCount < 1) throw new ArgumentOutOfRangeException(nameof(levelCount), levelCount, "A map holds at least one level.");
        LevelCount = levelCount;
        _levels = new Vector2[levelCount];
        for (var i = 0; i < levelCount; i++)
            _levels[i] = new Vector2(Swing * MathF.Sin(i * 0.9f), FirstLevelY + i * LevelSpacing);

        var count = (levelCount - 1) * SamplesPerLevel + 1;
        _samples = new Vector2[count];
        _distance = new float[count];
        for (var seg = 0; seg < levelCount - 1; seg++)
        {
            // The ends of the path continue straight, so the curve leaves level 1 and enters the last level smoothly.
            var p1 = _levels[seg];
            var p2 = _levels[seg + 1];
            var p0 = seg > 0 ? _levels[seg - 1] : 2 * p1 - p2;
            var p3 = seg + 2 < levelCount ? _levels[seg + 2] : 2 * p2 - p1;
            for (var k = 0; k < SamplesPerLevel; k++)
                _samples[seg * SamplesPerLevel + k] = CatmullRom(p0, p1, p2, p3, k / (float)SamplesPerLevel);
        }
        _samples[^1] = _levels[^1];
        for (var i = 1; i < count; i++) _distance[i] = _distance[i - 1] + Vector2.Distance(_samples[i - 1], _samples[i]);
    }

    public int LevelCount { get; }

    /// <summary>Height of the whole map, from its bottom edge at 0.</summary>
    public float Height => _levels[^1].Y + TopMargin;

    /// <summary>Length of the path from level 1 to the last level.</summary>
    public float Length => _distance[^1];

    /// <summary>The centre of a level's button; levels outside the map give the nearest end.</summary>
    public Vector2 LevelPosition(int level) => _levels[Math.Clamp(level, 1, LevelCount) - 1];

    /// <summary>Distance along the path from level 1 to a level.</summary>
    public float DistanceOf(int level) => _distance[(Math.Clamp(level, 1, LevelCount) - 1) * SamplesPerLevel];

    /// <summary>The point at a distance along the path, and the level whose stretch of path holds it (1 for the first stretch).</summary>
    public (Vector2 point, int fromLevel) PointAt(float distance)
    {
        if (LevelCount == 1 || distance <= 0) return (_samples[0], 1);
        if (distance >= Length) return (_samples[^1], LevelCount - 1);
        var i = Array.BinarySearch(_distance, distance);
        if (i >= 0) return (_samples[i], i / SamplesPerLevel + 1);
        i = ~i; // first sample beyond the distance
        var t = (distance - _distance[i - 1]) / (_distance[i] - _distance[i - 1]);
        return (Vector2.Lerp(_samples[i - 1], _samples[i], t), (i - 1) / SamplesPerLevel + 1);
    }

    /// <summary>
    /// Points along the path from one level to another (either way), about <paramref name="step"/> apart;
    /// the last point is the target level itself, the start is left out. Empty when both are the same.
    /// </summary>
    public IReadOnlyList<Vector2> Route(int fromLevel, int toLevel, float step)
    {
        var from = DistanceOf(fromLevel);
        var to = DistanceOf(toLevel);
        var span = MathF.Abs(to - from);
        var route = new List<Vector2>();
        if (span <= 0) return route;
        var n = Math.Max(1, (int)MathF.Ceiling(span / MathF.Max(0.01f, step)));
        for (var k = 1; k < n; k++) route.Add(PointAt(from + (to - from) * k / n).point);
        route.Add(LevelPosition(toLevel));
        return route;
    }

    /// <summary>
    /// Evenly spaced dots along the path, leaving out those a level's button would cover. Each dot names
    /// the level its stretch of path leads away from.
    /// </summary>
    public IReadOnlyList<(Vector2 point, int fromLevel)> Dots(float spacing, float clearance)
    {
        var dots = new List<(Vector2, int)>();
        for (var d = spacing / 2; d < Length; d += spacing)
        {
            var (p, from) = PointAt(d);
            if (Vector2.Distance(p, LevelPosition(from)) < clearance || Vector2.Distance(p, LevelPosition(from + 1)) < clearance) continue;
            dots.Add((p, from));
        }
        return dots;
    }

    /// <summary>Shortest distance from a point to the path (or to level 1 on a map of one level).</summary>
    public float DistanceToPath(Vector2 point)
    {
        var best = Vector2.Distance(point, _samples[0]);
        for (var i = 1; i < _samples.Length; i++)
            best = MathF.Min(best, DistanceToSegment(point, _samples[i - 1], _samples[i]));
        return best;
    }

    /// <summary>Where the path crosses a height: its x there (the path climbs all the way, so there is one).</summary>
    public float XAt(float y)
    {
        if (y <= _samples[0].Y) return _samples[0].X;
        for (var i = 1; i < _samples.Length; i++)
            if (_samples[i].Y >= y)
            {
                var a = _samples[i - 1];
                var b = _samples[i];
                var t = b.Y > a.Y ? (y - a.Y) / (b.Y - a.Y) : 0f;
                return a.X + (b.X - a.X) * t;
            }
        return _samples[^1].X;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}
