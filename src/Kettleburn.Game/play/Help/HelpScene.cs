namespace Kettleburn.Game.Help;

/// <summary>Where a picture's actor is at one moment: cell units from the picture's centre (y up), scale, alpha, turn.</summary>
public readonly record struct HelpKey(float Time, float X, float Y, float Scale = 1, float Alpha = 1, float Rotation = 0);

/// <summary>One picture in a help scene, moved through its keys; it may change to a second picture on the way.</summary>
public sealed record HelpActor(string Sprite, HelpKey[] Keys, string? LaterSprite = null, float ChangeAt = float.MaxValue, float Size = 1);

/// <summary>A short looping picture of a mechanic: actors on a little board, in cells of <see cref="CellPixels"/>.</summary>
public sealed record HelpScene(float Length, float CellPixels, HelpActor[] Actors);

/// <summary>Writes help scenes: each actor fades in at the start, follows its steps, and fades out at the end of the loop.</summary>
public sealed class HelpSceneBuilder(float length = 3.2f, float cellPixels = 72)
{
    public const float FadeTime = 0.3f;
    public const float PopTime = 0.25f;

    private readonly List<HelpActor> actors = new();

    public HelpScene Build() => new(length, cellPixels, actors.ToArray());

    /// <summary>The plum cells of the board, every (x, y) in the ranges but the holes.</summary>
    public HelpSceneBuilder Cells(int x0, int x1, int y0, int y1, params (int x, int y)[] holes)
    {
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
                if (Array.IndexOf(holes, (x, y)) < 0)
                    Actor((x + y) % 2 == 0 ? "Game/LightBgTile" : "Game/DarkBgTile", x, y).Done();
        return this;
    }

    public ActorSteps Actor(string sprite, float x, float y, float size = 1) => new(this, sprite, x, y, size);

    /// <summary>Two candies trading places, with the hand dragging the first onto the second.</summary>
    public HelpSceneBuilder Swap(string a, float ax, float ay, string b, float bx, float by, float at, float? popAAt = null, float? popBAt = null)
    {
        var first = Actor(a, ax, ay).Move(at, bx, by);
        if (popAAt is { } pa) first.Pop(pa);
        first.Done();
        var second = Actor(b, bx, by).Move(at, ax, ay);
        if (popBAt is { } pb) second.Pop(pb);
        second.Done();
        return Hand(ax, ay, bx, by, at);
    }

    /// <summary>The hand comes in over (ax, ay), drags to (bx, by) from <paramref name="at"/>, and goes.</summary>
    public HelpSceneBuilder Hand(float ax, float ay, float bx, float by, float at)
    {
        // The fingertip is the picture's top centre: the hand sits half a picture lower and to the right.
        const float dx = 0.25f, dy = -0.45f;
        Actor("Help/Hand", ax + dx, ay + dy, 0.9f).Hidden().Show(at - 0.3f).Move(at, bx + dx, by + dy).Hide(at + HelpMotion.MoveTime + 0.3f).Done();
        return this;
    }

    internal void Add(HelpActor actor) => actors.Add(actor);

    internal float Length => length;

    /// <summary>The steps of one actor, in time order.</summary>
    public sealed class ActorSteps
    {
        private readonly HelpSceneBuilder owner;
        private readonly string sprite;
        private readonly float size;
        private readonly List<HelpKey> keys = new();
        private HelpKey now;
        private string? later;
        private float changeAt = float.MaxValue;
        private bool hidden;
        private HelpKey start;

        internal ActorSteps(HelpSceneBuilder owner, string sprite, float x, float y, float size)
        {
            this.owner = owner;
            this.sprite = sprite;
            this.size = size;
            now = start = new HelpKey(0, x, y);
        }

        /// <summary>Not shown until <see cref="Show"/>.</summary>
        public ActorSteps Hidden()
        {
            hidden = true;
            now = start = now with { Alpha = 0 };
            return this;
        }

        public ActorSteps Show(float at)
        {
            To(at, now with { Alpha = 0, Scale = 0.5f });
            return To(at + PopTime, now with { Alpha = 1, Scale = 1 });
        }

        public ActorSteps Hide(float at)
        {
            To(at, now);
            return To(at + PopTime, now with { Alpha = 0 });
        }

        public ActorSteps Move(float at, float x, float y, float time = HelpMotion.MoveTime)
        {
            To(at, now);
            return To(at + time, now with { X = x, Y = y });
        }

        /// <summary>Swells and fades away, as a matched candy does.</summary>
        public ActorSteps Pop(float at)
        {
            To(at, now);
            return To(at + PopTime, now with { Scale = 1.4f, Alpha = 0 });
        }

        /// <summary>A short swell in place: hit, but still there.</summary>
        public ActorSteps Wobble(float at)
        {
            To(at, now);
            To(at + 0.12f, now with { Scale = 1.15f });
            return To(at + 0.3f, now with { Scale = 1 });
        }

        public ActorSteps Turn(float at, float until, float degrees)
        {
            To(at, now);
            return To(until, now with { Rotation = now.Rotation + degrees });
        }

        /// <summary>Becomes another picture at that moment, with a swell.</summary>
        public ActorSteps Becomes(float at, string other, float scale = 1.2f)
        {
            later = other;
            changeAt = at;
            To(at, now with { Scale = 0.6f, Alpha = 1 });
            return To(at + PopTime, now with { Scale = scale });
        }

        public ActorSteps Scaled(float scale)
        {
            now = start = now with { Scale = scale };
            return this;
        }

        private ActorSteps To(float at, HelpKey key)
        {
            now = key with { Time = at };
            keys.Add(now);
            return this;
        }

        /// <summary>Adds the actor with its fade in and out over the loop.</summary>
        public HelpSceneBuilder Done()
        {
            var all = new List<HelpKey>();
            if (hidden) all.Add(start);
            else
            {
                all.Add(start with { Alpha = 0 });
                all.Add(start with { Time = FadeTime });
            }
            all.AddRange(keys);
            var end = owner.Length;
            all.Add(now with { Time = end - FadeTime });
            all.Add(now with { Time = end, Alpha = 0 });
            owner.Add(new HelpActor(sprite, all.ToArray(), later, changeAt, size));
            return owner;
        }
    }
}

public static class HelpMotion
{
    public const float MoveTime = 0.35f;

    /// <summary>The pose of an actor at time t of its loop, between the keys either side.</summary>
    public static HelpKey Pose(HelpKey[] keys, float t)
    {
        if (t <= keys[0].Time) return keys[0];
        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t > b.Time) continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            var f = span <= 0 ? 1 : (t - a.Time) / span;
            return new HelpKey(t, a.X + (b.X - a.X) * f, a.Y + (b.Y - a.Y) * f,
                a.Scale + (b.Scale - a.Scale) * f, a.Alpha + (b.Alpha - a.Alpha) * f, a.Rotation + (b.Rotation - a.Rotation) * f);
        }
        return keys[^1];
    }
}
