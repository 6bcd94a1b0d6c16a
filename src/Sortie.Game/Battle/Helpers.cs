using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;

namespace Quarn;

/// <summary>Small tools for level making: range mapping, random points on a surface, polling.</summary>
public static class Helpers
{
    // What a shipped level has at once at its busiest: about a dozen bursts of either side, a shot or two in flight.
    private const int ReservedBursts = 16;
    private const int ReservedShots = 4;
    private const int ReservedTweens = 32;

    // Enemies are not built ahead (each wave builds its own), but the rings their trails fill can be.
    private const int ReservedTrails = 16;

    /// <summary>
    /// Builds, as a level starts, the spares its battle will want (its soldiers, bursts, shots and tweens, and with
    /// <paramref name="level"/> the enemies of its waves still to come), so that its busiest moments take them rather
    /// than make new ones; spares left by a level before count towards them.
    /// </summary>
    public static void ReserveForBattle(World world, Properties tuning, Level? level = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(tuning);
        if (level is not null)
        {
            ReserveEnemies(world, level);
        }

        Reserve(world, tuning.soldierPrefab, tuning.startSoldierCount + tuning.maxDealAmount);
        Reserve(world, tuning.fx_EnemyExplosion, ReservedBursts);
        Reserve(world, tuning.fx_SoldierExplosion, ReservedBursts);
        Reserve(world, tuning.fx_BulletHit, ReservedShots);
        Reserve(world, BuiltInTemplates.Find(BuiltInTemplates.Bullet), ReservedShots);
        world.Tweens.Reserve(ReservedTweens, ReservedTweens);
        TrailRenderer.ReserveBuffers(world, ReservedTrails);
    }

    /// <summary>
    /// One enemy for every enemy of the waves not yet come: a wave that comes while those before it still fight
    /// would otherwise build its enemies new in the frame it comes. Every enemy is built as the same tree, so they
    /// share one stock of spares; each template is reserved once on its own so that it knows to take from it.
    /// </summary>
    private static void ReserveEnemies(World world, Level level)
    {
        Template? first = null;
        var count = 0;
        foreach (var record in level.levelWaves)
        {
            if (record.wave is not null || record.wavePrefab is not { } wave)
            {
                continue;
            }

            var enemies = WaveBuilder.EnemiesOf(wave);
            for (var i = 0; i < enemies.Count; i++)
            {
                first ??= enemies[i];
                world.Reserve(enemies[i], ++count);
            }
        }

        if (first is not null)
        {
            world.Reserve(first, count);
        }
    }

    private static void Reserve(World world, Template? template, int count)
    {
        if (template is not null)
        {
            world.Reserve(template, count);
        }
    }

    /// <summary>Maps a value linearly from one range onto another; values outside the first land outside the second.</summary>
    public static float ConvertRange(float originalStart, float originalEnd, float newStart, float newEnd, float value)
    {
        var scale = (newEnd - newStart) / (originalEnd - originalStart);
        return (float)(((double)(value - originalStart) * scale) + newStart);
    }

    /// <summary>A uniformly random point on the mesh's surface, in its own coordinates, drawn from the running World's generator.</summary>
    public static Vector3 GetRandomPointOnMesh(Mesh mesh)
    {
        var world = World.Current ?? throw new InvalidOperationException("A random point is drawn from a running World's generator; none exists.");
        return GetRandomPointOnMesh(mesh, world.Random, world.Log);
    }

    /// <summary>A uniformly random point on the mesh's surface, drawn from <paramref name="random"/>.</summary>
    /// <exception cref="InvalidOperationException">No triangle could be picked: the mesh has none, or its areas are not finite.</exception>
    public static Vector3 GetRandomPointOnMesh(Mesh mesh, GameRandom random, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(random);
        var tris = mesh.Triangles;
        var verts = mesh.Vertices;
        var sums = GetTriSizes(tris, verts);
        for (var i = 1; i < sums.Length; i++)
        {
            sums[i] += sums[i - 1];
        }

        var triIndex = PickTriangle(sums, random.Value);
        if (triIndex < 0)
        {
            const string message = "triIndex should never be -1";
            log?.Error(message);
            throw new InvalidOperationException(message);
        }

        var a = verts[tris[triIndex * 3]];
        var b = verts[tris[(triIndex * 3) + 1]];
        var c = verts[tris[(triIndex * 3) + 2]];
        var u = random.Value;
        var v = random.Value;
        if (u + v >= 1f)
        {
            // Fold the far half of the parallelogram back onto the triangle, so points stay uniform.
            u = 1f - u;
            v = 1f - v;
        }

        return a + ((b - a) * u) + ((c - a) * v);
    }

    /// <summary>
    /// The first triangle whose running area reaches <paramref name="r"/> of the total, or -1. A zero-area
    /// triangle adds nothing to the sum, so the one before it always qualifies first, unless it is the first.
    /// </summary>
    internal static int PickTriangle(ReadOnlySpan<float> runningSums, float r)
    {
        if (runningSums.IsEmpty)
        {
            return -1;
        }

        var target = runningSums[^1] * r;
        for (var i = 0; i < runningSums.Length; i++)
        {
            if (runningSums[i] >= target)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The area of each whole triangle in <paramref name="tris"/>; a trailing one or two indices are ignored.</summary>
    /// <exception cref="ArgumentException">An index lies outside <paramref name="verts"/>.</exception>
    public static float[] GetTriSizes(int[] tris, Vector3[] verts)
    {
        ArgumentNullException.ThrowIfNull(tris);
        ArgumentNullException.ThrowIfNull(verts);
        var sizes = new float[tris.Length / 3];
        for (var t = 0; t < sizes.Length; t++)
        {
            var a = Vertex(tris, verts, t * 3);
            var b = Vertex(tris, verts, (t * 3) + 1);
            var c = Vertex(tris, verts, (t * 3) + 2);
            sizes[t] = Vector3.Cross(b - a, c - a).Length() * 0.5f;
        }

        return sizes;
    }

    /// <summary>
    /// Completes once <paramref name="predicate"/> holds, checking it at once and then every
    /// <paramref name="sleep"/> milliseconds of the task system's clock; faults with the predicate's exception.
    /// </summary>
    /// <remarks>
    /// The checks after the first run on the task system's threads, not the game's main thread, so the
    /// predicate should read only what is safe to read from there. A sleep below one millisecond is taken
    /// as one: zero would spin the caller's thread and -1 would mean waiting for ever.
    /// </remarks>
    public static async Task WaitUntil(Func<bool> predicate, int sleep = 50)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        var delay = Math.Max(1, sleep);
        while (!predicate())
        {
            await Task.Delay(delay).ConfigureAwait(false);
        }
    }

    private static Vector3 Vertex(int[] tris, Vector3[] verts, int at)
    {
        var index = tris[at];
        if ((uint)index >= (uint)verts.Length)
        {
            throw new ArgumentException($"Triangle index {at} is {index}, but there are {verts.Length} vertices.", nameof(tris));
        }

        return verts[index];
    }
}
