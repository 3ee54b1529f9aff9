using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Scenes;

/// <summary>
/// Lays out the land of the level map in the world: grass, two rivers with bridges where the path crosses
/// them, trees, bushes, rocks and flowers kept off the path, the dotted path itself and the finish flag.
/// Placement comes from a fixed hash of the spot, so the map looks the same on every run and no draw of the
/// game's random numbers is spent on it.
/// </summary>
public static class MapScenery
{
    /// <summary>Half the width the scenery covers (a little more than the screen shows).</summary>
    public const float HalfWidth = 3.0f;
    /// <summary>The scenery's grid cell (world units): trees, bushes and rocks stand one to a cell at most, and the land widens by whole columns of it.</summary>
    public const float SceneryCell = 0.5f;
    /// <summary>The grid columns of the middle's land, 0 up to this one.</summary>
    private static readonly int MiddleColumns = (int)MathF.Ceiling(2 * HalfWidth / SceneryCell);
    public const float DotSpacing = 0.26f;
    /// <summary>No dot within this distance of a level's centre (its button covers it).</summary>
    public const float DotClearance = 0.48f;
    /// <summary>No scenery this close to the path.</summary>
    public const float PathClearance = 0.62f;

    // Drawing order: ground, water, bridge, scenery (lower things in front), path, flag.
    private const int GroundOrder = -100;
    private const int WaterOrder = -60;
    private const int BridgeOrder = -40;
    private const int SceneryOrder = 0;
    private const int PathOrder = 2000;

    /// <summary>Height of one band of scenery: the map shows only the bands in view, so far-off land costs nothing to draw.</summary>
    public const float BandHeight = 2f;

    /// <summary>
    /// The path's dots with the level each stretch leads away from, and for each dot the level whose row of
    /// stars, or whose padlock, it would lie on (0 for none): the map hides a dot while that mark shows.
    /// </summary>
    public sealed record Result(SpriteRenderer[] Dots, int[] DotLevels, int[] DotUnderStars, int[] DotUnderPadlock, float[] Rivers, GameObject[] Bands);

    /// <summary>Where a level's marks sit beside its button: rectangles from the level's centre, in world units.</summary>
    public sealed record LevelMarks(Vector2 StarsMin, Vector2 StarsMax, Vector2 PadlockMin, Vector2 PadlockMax);

    public static Result Build(World world, MapPath path, LevelMarks? marks = null)
    {
        var holder = world.CreateObject("MapScenery");
        var bandCount = (int)MathF.Ceiling((path.Height + 2f) / BandHeight) + 1;
        var root = new GameObject[bandCount];
        for (var i = 0; i < bandCount; i++) root[i] = world.CreateObject("SceneryBand" + i, holder.Transform);
        var rivers = RiverHeights(path);
        Meadows(world, root, path);
        foreach (var y in rivers) River(world, root, path, y);
        Scenery(world, root, path, rivers, 0, MiddleColumns);
        var (dots, levels, underStars, underPadlock) = PathDots(world, root, path, marks);
        var top = path.LevelPosition(path.LevelCount);
        Sprite(world, root, "FinishFlag", MapArt.Flag(), new Vector2(top.X + 0.75f, top.Y + 0.8f), 1.2f, PathOrder + 1);
        return new Result(dots, levels, underStars, underPadlock, rivers, root);
    }

    /// <summary>
    /// Widens the land from reaching <paramref name="from"/> units left and right of the middle to reaching
    /// <paramref name="to"/>: meadows, the rivers and the scenery of the sides, into the bands that hold
    /// the rest, so the map shows land across a wide screen. Placement comes from the same fixed hashes as
    /// the middle's, so the sides look the same on every run and join the middle without a seam.
    /// </summary>
    public static void Widen(World world, GameObject[] bands, MapPath path, float from, float to)
    {
        if (to <= from || bands.Length == 0) return;
        var rivers = RiverHeights(path);
        SideMeadows(world, bands, path, from, to);
        foreach (var y in rivers) RiverStretch(world, bands, y, from, to);
        var first = (int)MathF.Floor((from - HalfWidth) / SceneryCell);
        var last = (int)MathF.Ceiling((to - HalfWidth) / SceneryCell);
        // The columns beyond the middle's on the right, and their mirror places on the left.
        Scenery(world, bands, path, rivers, MiddleColumns + Math.Max(0, first), MiddleColumns + last);
        Scenery(world, bands, path, rivers, -last, -Math.Max(0, first));
    }

    /// <summary>Rivers run between levels 5 and 6 and between 10 and 11 (on maps that long).</summary>
    public static float[] RiverHeights(MapPath path)
    {
        var list = new List<float>();
        for (var after = 5; after < path.LevelCount; after += 5)
            list.Add((path.LevelPosition(after).Y + path.LevelPosition(after + 1).Y) / 2f);
        return list.ToArray();
    }

    /// <summary>The middle line of a river at a point across the map.</summary>
    public static float RiverY(float baseY, float x) => baseY + 0.22f * MathF.Sin(x * 1.4f + baseY);

    private static void Meadows(World world, GameObject[] root, MapPath path)
    {
        var i = 0;
        for (var y = 0.5f; y < path.Height + 1f; y += 1.4f)
        {
            var x = (Hash(i, 7, 1) * 2f - 1f) * HalfWidth;
            var size = 1.6f + 1.6f * Hash(i, 7, 2);
            Sprite(world, root, "Meadow", MapArt.Meadow(i % 2 == 0), new Vector2(x, y), size, GroundOrder + (i % 2));
            i++;
        }
    }

    /// <summary>Meadows of the sides: as many to a stretch of width as in the middle, on both sides.</summary>
    private static void SideMeadows(World world, GameObject[] root, MapPath path, float from, float to)
    {
        var i = 0;
        var each = Math.Max(1, (int)MathF.Round((to - from) / HalfWidth));
        for (var y = 0.5f; y < path.Height + 1f; y += 1.4f, i++)
            for (var k = 0; k < 2 * each; k++)
            {
                var side = k % 2 == 0 ? -1f : 1f;
                var x = side * (from + (to - from) * (k / 2 + Hash(i, 60 + k, 1)) / each);
                var size = Step(1.6f + 1.6f * Hash(i, 60 + k, 2), 1.6f, 3.2f);
                Sprite(world, root, "Meadow", MapArt.Meadow((i + k) % 2 == 0), new Vector2(x, y), size, GroundOrder + ((i + k) % 2));
            }
    }

    /// <summary>The river beyond the middle's ends, on both sides, with its ripples.</summary>
    private static void RiverStretch(World world, GameObject[] root, float baseY, float from, float to)
    {
        var start = MathF.Max(from, HalfWidth) + 0.3f;
        for (var d = start + 0.2f; d <= to + 0.3f; d += 0.2f)
            foreach (var x in new[] { -d, d })
            {
                Sprite(world, root, "Bank", MapArt.Bank(), new Vector2(x, RiverY(baseY, x)), 0.78f, WaterOrder - 1);
                Sprite(world, root, "Water", MapArt.Water(), new Vector2(x, RiverY(baseY, x)), 0.78f, WaterOrder);
            }
        var ripples = Math.Max(1, (int)MathF.Round((to - from) / 1.2f));
        for (var k = 0; k < 2 * ripples; k++)
        {
            var side = k % 2 == 0 ? -1f : 1f;
            var x = side * (from + 0.4f + (to - from - 0.8f) * (k / 2 + Hash(k, (int)baseY, 5)) / ripples);
            Sprite(world, root, "Ripple", MapArt.Ripple(), new Vector2(x, RiverY(baseY, x) + (Hash(k, (int)baseY, 6) - 0.5f) * 0.2f), 1f, WaterOrder + 1);
        }
    }

    private static void River(World world, GameObject[] root, MapPath path, float baseY)
    {
        for (var x = -HalfWidth - 0.3f; x <= HalfWidth + 0.3f; x += 0.2f)
        {
            Sprite(world, root, "Bank", MapArt.Bank(), new Vector2(x, RiverY(baseY, x)), 0.78f, WaterOrder - 1);
            Sprite(world, root, "Water", MapArt.Water(), new Vector2(x, RiverY(baseY, x)), 0.78f, WaterOrder);
        }
        for (var k = 0; k < 6; k++)
        {
            var x = -HalfWidth + 0.5f + k * (2 * HalfWidth - 1f) / 5f + (Hash(k, (int)baseY, 3) - 0.5f) * 0.4f;
            Sprite(world, root, "Ripple", MapArt.Ripple(), new Vector2(x, RiverY(baseY, x) + (Hash(k, (int)baseY, 4) - 0.5f) * 0.2f), 1f, WaterOrder + 1);
        }
        // The bridge follows the path's direction where it crosses.
        var crossX = path.XAt(baseY);
        var below = new Vector2(path.XAt(baseY - 0.3f), baseY - 0.3f);
        var above = new Vector2(path.XAt(baseY + 0.3f), baseY + 0.3f);
        var dir = above - below;
        var angle = MathF.Atan2(-dir.X, dir.Y) * 180f / MathF.PI;
        var bridge = Sprite(world, root, "Bridge", MapArt.Bridge(), new Vector2(crossX, baseY), 1f, BridgeOrder);
        bridge.Transform.Rotation = angle;
    }

    /// <summary>Sizes the land of the sides comes in: a few, so its many pictures share their drawings.</summary>
    private const int SideSizes = 4;

    /// <summary>The nearest of <see cref="SideSizes"/> sizes from <paramref name="min"/> to <paramref name="max"/>.</summary>
    private static float Step(float size, float min, float max) =>
        min + (max - min) * MathF.Round((size - min) / (max - min) * (SideSizes - 1)) / (SideSizes - 1);

    /// <summary>
    /// Trees, bushes, rocks and flowers in the grid columns <paramref name="firstColumn"/> up to
    /// <paramref name="endColumn"/> (the middle's are 0 to 12; those of the sides come in a few sizes).
    /// </summary>
    private static void Scenery(World world, GameObject[] root, MapPath path, float[] rivers, int firstColumn, int endColumn)
    {
        var middle = firstColumn >= 0 && endColumn <= MiddleColumns;
        const float cell = SceneryCell;
        var rows = (int)MathF.Ceiling((path.Height + 0.5f) / cell);
        for (var r = 0; r < rows; r++)
            for (var c = firstColumn; c < endColumn; c++)
            {
                var keep = Hash(c, r, 10);
                if (keep > 0.36f) continue;
                var p = new Vector2(-HalfWidth + (c + 0.15f + 0.7f * Hash(c, r, 11)) * cell, (r + 0.15f + 0.7f * Hash(c, r, 12)) * cell);
                if (p.Y < 0.2f || p.Y > path.Height + 0.3f) continue;
                if (path.DistanceToPath(p) < PathClearance) continue;
                if (rivers.Any(y => MathF.Abs(p.Y - RiverY(y, p.X)) < 0.62f)) continue;
                var top = path.LevelPosition(path.LevelCount);
                if (Vector2.Distance(p, new Vector2(top.X + 0.75f, top.Y + 0.8f)) < 0.8f) continue;
                var kind = Hash(c, r, 13);
                var size = 0.85f + 0.35f * Hash(c, r, 14);
                if (!middle) size = Step(size, 0.85f, 1.2f);
                var order = SceneryOrder + 1000 - (int)(p.Y * 20);
                if (kind < 0.32f) Sprite(world, root, "Tree", MapArt.Tree(), p, size, order);
                else if (kind < 0.5f) Sprite(world, root, "Pine", MapArt.Pine(), p, size, order);
                else if (kind < 0.66f) Sprite(world, root, "Bush", MapArt.Bush(), p, size, order);
                else if (kind < 0.76f) Sprite(world, root, "Rock", MapArt.Rock(), p, size * 0.9f, order);
                else
                {
                    // A little bunch of flowers.
                    for (var f = 0; f < 3; f++)
                    {
                        var q = p + new Vector2((Hash(c, r, 20 + f) - 0.5f) * 0.35f, (Hash(c, r, 30 + f) - 0.5f) * 0.25f);
                        Sprite(world, root, "Flower", MapArt.Flower((int)(Hash(c, r, 40 + f) * 3)), q, 1f, order);
                    }
                }
            }
    }

    /// <summary>How far a path dot's drawing, with its shadow, reaches from its centre, in world units.</summary>
    public const float DotRadius = 0.11f;

    private static (SpriteRenderer[] dots, int[] levels, int[] underStars, int[] underPadlock) PathDots(World world, GameObject[] root, MapPath path, LevelMarks? marks)
    {
        var placed = path.Dots(DotSpacing, DotClearance);
        var dots = new SpriteRenderer[placed.Count];
        var levels = new int[placed.Count];
        var underStars = new int[placed.Count];
        var underPadlock = new int[placed.Count];
        for (var i = 0; i < placed.Count; i++)
        {
            var (point, from) = placed[i];
            dots[i] = Sprite(world, root, "PathDot", MapArt.PathDot(), point, 1f, PathOrder);
            // The dots change colour as levels are won and hide under a level's marks.
            dots[i].Scenery = false;
            dots[i].material.color = MapArt.Palette.PathAhead;
            levels[i] = from;
            if (marks == null) continue;
            underStars[i] = LevelUnder(path, point, from, marks.StarsMin, marks.StarsMax);
            underPadlock[i] = LevelUnder(path, point, from, marks.PadlockMin, marks.PadlockMax);
        }
        return (dots, levels, underStars, underPadlock);
    }

    /// <summary>The level (of the two a dot lies between) whose mark, a rectangle round its centre, the dot would touch; 0 for neither.</summary>
    private static int LevelUnder(MapPath path, Vector2 point, int from, Vector2 min, Vector2 max)
    {
        for (var level = from; level <= from + 1 && level <= path.LevelCount; level++)
        {
            var p = point - path.LevelPosition(level);
            var nearest = Vector2.Clamp(p, min, max);
            if (Vector2.Distance(p, nearest) <= DotRadius + 0.02f) return level;
        }
        return 0;
    }

    /// <summary>The band a height belongs to.</summary>
    public static int BandOf(float y, int bandCount) => Math.Clamp((int)MathF.Floor((y + 1f) / BandHeight), 0, bandCount - 1);

    private static SpriteRenderer Sprite(World world, GameObject[] root, string name, Sprite sprite, Vector2 at, float scale, int order)
    {
        var go = world.CreateObject(name, root[BandOf(at.Y, root.Length)].Transform);
        go.Transform.Position = new Vector3(at, 0);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        return go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = order;
            r.Scenery = true;
        });
    }

    /// <summary>A fixed pseudo-random number in [0, 1) for a spot and a purpose.</summary>
    public static float Hash(int a, int b, int salt)
    {
        unchecked
        {
            var h = (uint)a * 0x9E3779B1u ^ (uint)b * 0x85EBCA77u ^ (uint)salt * 0xC2B2AE3Du;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return (h >> 8) / 16777216f;
        }
    }
}
