using System.Numerics;
using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// The enemies on a level's battlefield by kind (neutral and each colour), each kind in the order its enemies
/// crossed the start line, with their transforms alongside. A target search then goes through the kinds it wants
/// only and reads no more of an enemy than where it stands: going through the whole battlefield list, enemy by
/// enemy, was the cost of every soldier's choice in a big battle.
/// </summary>
/// <remarks>
/// Leaving takes constant time and leaves a gap; a kind's gaps are closed, its order kept, once they are an eighth
/// of its slots. An enemy's kind is the one it had when it came onto the battlefield; no enemy changes colour there.
/// </remarks>
internal sealed class FieldRoster
{
    // Slot k holds kind k - 1: neutral first, then the colours.
    private Kind?[] _kinds = new Kind?[8];

    /// <summary>
    /// False once an enemy was put on twice: the battlefield list then holds it twice, which the roster does not
    /// copy, and only a search of the list itself is sure to choose as it would.
    /// </summary>
    public bool Exact { get; private set; } = true;

    /// <summary>An enemy was put on the battlefield list.</summary>
    public void Add(Enemy enemy)
    {
        var slot = enemy.enemyIndex + 1;
        if (slot < 0)
        {
            // No colour below neutral is dealt; such an enemy is never the target of a dealt colour.
            return;
        }

        if (slot >= _kinds.Length)
        {
            Array.Resize(ref _kinds, Math.Max(slot + 1, 2 * _kinds.Length));
        }

        var kind = _kinds[slot] ??= new Kind();
        kind.Listed++;
        if (kind.Holds(enemy))
        {
            Exact = false;
            return;
        }

        kind.Add(enemy);
    }

    /// <summary>Room for <paramref name="count"/> enemies of <paramref name="kind"/> at once, so that none of them crossing grows the roster.</summary>
    public void Reserve(int kind, int count)
    {
        var slot = kind + 1;
        if (slot < 0)
        {
            return;
        }

        if (slot >= _kinds.Length)
        {
            Array.Resize(ref _kinds, Math.Max(slot + 1, 2 * _kinds.Length));
        }

        (_kinds[slot] ??= new Kind()).Reserve(count);
    }

    /// <summary>An enemy was taken off the battlefield list (once, where it was on it twice).</summary>
    public void Remove(Enemy enemy)
    {
        var slot = enemy.enemyIndex + 1;
        if ((uint)slot < (uint)_kinds.Length && _kinds[slot] is { } kind)
        {
            kind.Listed--;
            if (kind.Holds(enemy))
            {
                kind.Remove(enemy);
            }
        }
    }

    /// <summary>Whether an enemy of <paramref name="kind"/> stands on the battlefield list (so the search finds one).</summary>
    public bool Any(int kind)
    {
        var slot = kind + 1;
        return (uint)slot < (uint)_kinds.Length && _kinds[slot] is { Listed: > 0 };
    }

    /// <summary>
    /// The enemy of <paramref name="kind"/> nearest to <paramref name="from"/> (straight-line distance), the one that
    /// crossed first on a tie; null, with an infinite distance, when none of that kind is on the battlefield.
    /// </summary>
    public Enemy? Nearest(int kind, Vector3 from, out float distance)
    {
        distance = float.PositiveInfinity;
        var slot = kind + 1;
        if ((uint)slot >= (uint)_kinds.Length || _kinds[slot] is not { } k)
        {
            return null;
        }

        var transforms = k.Transforms;
        var end = k.End;
        var best = -1;
        var bestSquared = float.PositiveInfinity;
        for (var i = 0; i < end; i++)
        {
            // Every enemy of the kind is a transform of its own somewhere in memory: ask for those a few places on now.
            if (i + 8 < end)
            {
                Prefetch.Object(transforms[i + 8], 3);
            }

            if (transforms[i] is not { } t)
            {
                continue;
            }

            // The distance is the square root of the squared one, which never falls as the squared one grows: only a
            // strictly smaller square can give a strictly smaller distance, so the root is taken for those alone and the
            // choice (the first of equal distances) is the one the distances themselves make.
            var squared = Vector3.DistanceSquared(from, t.Position);
            if (best >= 0 && !(squared < bestSquared))
            {
                continue;
            }

            var d = MathF.Sqrt(squared);
            if (best < 0 || d < distance)
            {
                best = i;
                distance = d;
                bestSquared = squared;
            }
        }

        return best < 0 ? null : k.Enemies[best];
    }

    private sealed class Kind
    {
        public Enemy?[] Enemies = new Enemy?[16];
        public Transform?[] Transforms = new Transform?[16];
        public int End;

        // Times this kind was put on the battlefield list and not yet taken off, an enemy put on twice counted twice.
        public int Listed;
        private int _count;

        public bool Holds(Enemy enemy) => (uint)enemy.FieldSlot < (uint)End && ReferenceEquals(Enemies[enemy.FieldSlot], enemy);

        // With as many slots as enemies at once, an arrival finds a free one, at worst once the gaps are closed.
        public void Reserve(int count)
        {
            if (Enemies.Length < count)
            {
                Array.Resize(ref Enemies, count);
                Array.Resize(ref Transforms, count);
            }
        }

        public void Add(Enemy enemy)
        {
            if (End == Enemies.Length)
            {
                Compact();
                if (End == Enemies.Length)
                {
                    Array.Resize(ref Enemies, 2 * End);
                    Array.Resize(ref Transforms, 2 * End);
                }
            }

            enemy.FieldSlot = End;
            Enemies[End] = enemy;
            Transforms[End] = enemy.Transform;
            End++;
            _count++;
        }

        public void Remove(Enemy enemy)
        {
            var at = enemy.FieldSlot;
            Enemies[at] = null;
            Transforms[at] = null;
            enemy.FieldSlot = -1;
            _count--;
            if (at == End - 1)
            {
                End--;
            }
            else if (End - _count > End / 8)
            {
                Compact();
            }
        }

        private void Compact()
        {
            var kept = 0;
            for (var i = 0; i < End; i++)
            {
                if (Enemies[i] is { } e)
                {
                    e.FieldSlot = kept;
                    Enemies[kept] = e;
                    Transforms[kept] = Transforms[i];
                    kept++;
                }
            }

            Array.Clear(Enemies, kept, End - kept);
            Array.Clear(Transforms, kept, End - kept);
            End = kept;
        }
    }
}
