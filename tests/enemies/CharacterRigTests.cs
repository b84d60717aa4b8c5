/*
 * Drives the character templates in a test world, frame by frame, and judges each pose by where
 * named body parts end up. Figure makes one character from its template and raises at most one
 * animator flag. The tests then let time pass and compare part heights, distances and directions
 * with tolerant limits rather than exact values. Most behaviour shows only over time, so the tests
 * let a blend settle first and then sample every frame, because a single reading could catch a
 * pose on its way through the right spot.
 */
using System.Numerics;
using Revude.Engine;

namespace Revude.Tests.Enemies;

public class CharacterRigTests
{
    /// <summary>A figure from its template, standing at the origin facing +z, with the given flag on ("" for none).</summary>
    sealed class Figure : IDisposable
    {
        /// <summary>
        /// The field initializer runs before the constructor body, so the world exists by the time
        /// the template is instantiated.
        /// </summary>
        public readonly GameTestWorld T = new();
        public readonly GameObject Root;
        public readonly Animator Animator;
        public readonly CharacterRig Rig;

        public Figure(string template, string flag)
        {
            Root = T.World.Instantiate(template) ?? throw new InvalidOperationException("no " + template);
            Animator = Root.GetComponent<Animator>()!;
            Rig = Root.GetComponent<CharacterRig>()!;
            Set(flag);
        }

        /// <summary>
        /// Lowers every flag before raising one, so two poses never compete. An empty string leaves
        /// them all off, which is how a test asks for the flagless pose.
        /// </summary>
        public void Set(string flag)
        {
            foreach (var f in Animator.Flags) Animator.SetBool(f, false);
            if (flag.Length > 0) Animator.SetBool(flag, true);
        }

        /// <summary>
        /// Throws with the part's name, so a renamed or lost part fails clearly instead of as a
        /// null reference.
        /// </summary>
        public GameObject Part(string name) => Root.FindDescendant(name) ?? throw new InvalidOperationException("no part " + name);

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData("characters/Granny", "human", 1.35f, 1.75f)]
    [InlineData("characters/Grandpa", "human", 1.5f, 1.95f)]
    [InlineData("characters/Dog", "dog", 0.8f, 1.2f)]
    public void EveryFigureLoadsWhole(string template, string kind, float headLow, float headHigh)
    {
        using var f = new Figure(template, "");
        f.T.Frames(1);
        Assert.Null(f.T.World.ContentError);
        Assert.Equal(kind, f.Rig.Kind);
        // Missing is a text that collects the names of absent parts, so an empty one means the rig
        // found all it looked for.
        Assert.Equal("", f.Rig.Missing);
        Assert.NotEmpty(f.Animator.Flags);
        // It stands on the ground at its origin, head at its height.
        Assert.InRange(f.Part("Head").Position.Y, headLow, headHigh);
    }

    [Theory]
    [InlineData("human")]
    [InlineData("dog")]
    public void ARigWithoutABodyOrAnimatorNamesWhatIsMissingAndKeepsRunning(string kind)
    {
        using var t = new GameTestWorld();
        var o = t.World.Create("Empty");
        var rig = o.AddComponent<CharacterRig>();
        // Kind is set before the first frame, so no update runs with another kind. Both kinds must
        // report the same two core parts.
        rig.Kind = kind;
        t.Frames(3);
        Assert.Contains("Hips", rig.Missing);
        Assert.Contains("Head", rig.Missing);
    }

    [Theory]
    [InlineData("characters/Granny", "die", "Head", 0f, 0.6f)]
    [InlineData("characters/Grandpa", "die", "Head", 0f, 0.6f)]
    [InlineData("characters/Granny", "", "Head", 1.35f, 1.75f)]
    [InlineData("characters/Grandpa", "idle", "Head", 1.5f, 1.95f)]
    [InlineData("characters/Granny", "search", "HandR", 1.0f, 1.6f)]
    [InlineData("characters/Dog", "", "Hips", 0f, 0.35f)]
    [InlineData("characters/Dog", "isEat", "Nose", 0f, 0.3f)]
    [InlineData("characters/Dog", "isIdle", "Head", 0.8f, 1.2f)]
    public void APoseSettlesAndHolds(string template, string flag, string part, float low, float high)
    {
        using var f = new Figure(template, flag);
        // One second lets the blend into the pose finish. The dog needs it: with no flag its head
        // is still up after one frame, yet here its hips must have sunk to 0.35 or lower.
        f.T.Seconds(1f);
        var p = f.Part(part);
        // Half a second of frames must all stay in range, so a part that only passes through the
        // right height fails.
        for (int i = 0; i < 30; i++)
        {
            f.T.Frames(1);
            Assert.InRange(p.Position.Y, low, high);
        }
    }

    [Theory]
    [InlineData("characters/Granny", "attack", "HandL", 0.5f)]
    [InlineData("characters/Grandpa", "attack", "HandR", 0.5f)]
    [InlineData("characters/Dog", "isAttacking", "ToothL", 0.05f)]
    public void AnAttackKeepsStriking(string template, string flag, string part, float swing)
    {
        using var f = new Figure(template, flag);
        // Skips the blend into the attack, whose own travel would otherwise count as part of the
        // first swing.
        f.T.Seconds(0.5f);
        var p = f.Part(part);
        // Every window as long as one blow sees the part travel the whole swing.
        for (int window = 0; window < 3; window++)
        {
            // The extremes start reversed, so the first sample sets both.
            float low = float.MaxValue, high = float.MinValue;
            for (int i = 0; i < 45; i++)
            {
                f.T.Frames(1);
                low = MathF.Min(low, p.Position.Y);
                high = MathF.Max(high, p.Position.Y);
            }
            Assert.True(high - low > swing, $"window {window}: {part} moved {high - low:0.00}");
        }
    }

    [Theory]
    [InlineData("characters/Granny", "walk", "FootL", "FootR", 2.6f)]
    [InlineData("characters/Granny", "walk", "FootL", "FootR", 1.0f)]
    [InlineData("characters/Grandpa", "walk", "FootL", "FootR", 2.0f)]
    [InlineData("characters/Dog", "isWalking", "FrontPawL", "FrontPawR", 3.6f)]
    [InlineData("characters/Dog", "isWalking2", "HindPawL", "HindPawR", 2.0f)]
    public void WalkingPlantsTheFeetInTurnWithoutSliding(string template, string flag, string left, string right, float speed)
    {
        using var f = new Figure(template, flag);
        var l = f.Part(left);
        var r = f.Part(right);
        // Moves the body by hand before the frame runs, so the rig sees the new position in that
        // same frame. At speed 2.6 and 60 frames a second that is about 0.043 units a step.
        void Step()
        {
            f.Root.Position += new Vector3(0, 0, speed * GameTestWorld.Frame);
            f.T.Frames(1);
        }
        // One second of walking gets the gait going before anything is measured.
        for (int i = 0; i < 60; i++) Step();

        // The lower foot carries the weight; while it does it should stay put on the floor.
        bool leftDown = l.Position.Y < r.Position.Y;
        Vector3 footStart = (leftDown ? l : r).Position, bodyStart = f.Root.Position;
        int changes = 0;
        for (int i = 0; i < 240; i++)
        {
            Step();
            // Both feet are down for a moment between steps; a turn is when the other one is clearly lower.
            float ly = l.Position.Y, ry = r.Position.Y;
            bool nowLeft = ly < ry;
            // A gap under 0.01 is no change of foot. With heights 0.050 and 0.045 the lower foot
            // has switched, but the step is skipped until the gap grows, so near-level feet are
            // not counted as many turns.
            if (nowLeft == leftDown || MathF.Abs(ly - ry) < 0.01f) continue;
            var planted = leftDown ? l : r;
            float body = f.Root.Position.Z - bodyStart.Z;
            float slide = MathF.Abs(planted.Position.Z - footStart.Z);
            // The first stretch is not judged, since measuring began somewhere in the middle of a
            // step. After that, a body that went 0.80 allows the planted foot less than 0.28 of
            // drift.
            if (changes > 0) Assert.True(slide < 0.35f * body, $"{planted.Name} slid {slide:0.00} while the body went {body:0.00}");
            changes++;
            leftDown = nowLeft;
            // leftDown is already updated here, so the new stretch starts from the foot that has
            // just taken the weight.
            footStart = (leftDown ? l : r).Position;
            bodyStart = f.Root.Position;
        }
        Assert.True(changes >= 4, $"the feet took turns {changes} times in 4 s");
    }

    [Fact]
    public void AChangeOfFlagBlendsInsteadOfSnapping()
    {
        using var f = new Figure("characters/Granny", "idle");
        // The hand must be at rest in idle first, or leftover movement would count towards the
        // blend.
        f.T.Seconds(1f);
        var hand = f.Part("HandR");
        var before = hand.Position;
        f.Set("search");
        f.T.Frames(1);
        float first = Vector3.Distance(before, hand.Position);
        f.T.Seconds(0.5f);
        float whole = Vector3.Distance(before, hand.Position);
        // Checked before the ratio, which would mean little for a hand that hardly moved. With a
        // whole of 0.80, the first frame may cover less than 0.20.
        Assert.True(whole > 0.3f, $"the hand only moved {whole:0.00}");
        Assert.True(first < 0.25f * whole, $"the first frame moved the hand {first:0.00} of {whole:0.00}");
        Assert.Equal("search", f.Rig.Pose);
    }

    [Theory]
    [InlineData("characters/Granny")]
    [InlineData("characters/Grandpa")]
    public void AFallenFigureLiesInOnePieceWithHandsOffItsHeadAndFeetAlongItsLegs(string template)
    {
        using var f = new Figure(template, "die");
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < 90; i++)
        {
            f.T.Frames(1);
            var head = f.Part("Head").Position;
            // Keeps the smallest distance over the whole fall, so a forearm that brushes past the
            // head and moves away again still fails.
            nearest = MathF.Min(nearest, MathF.Min(Vector3.Distance(head, f.Part("ForearmL").Position), Vector3.Distance(head, f.Part("ForearmR").Position)));
        }
        Assert.True(nearest > 0.3f, $"a forearm came within {nearest:0.00} of the head");
        foreach (var side in new[] { "L", "R" })
        {
            // A foot lying on its heel with the toes straight up looks like a boot standing on its own.
            var foot = f.Part("Foot" + side);
            // For a forward of length one, 0.85 is a slope of about 58 degrees, up or down.
            Assert.True(MathF.Abs(foot.Forward.Y) < 0.85f, $"the {side} foot points {foot.Forward}");
            Assert.InRange(foot.Position.Y, 0f, 0.35f);
        }
        // Only a figure that has a Skirt part is checked. Half its depth is taken from the z
        // scale: a skirt at height 0.20 with z scale 0.6 reaches 0.41 and passes.
        if (f.Root.FindDescendant("Skirt") is { } skirt)
        {
            // On her back the skirt lies flat rather than standing up as a dome.
            var top = skirt.Position.Y + skirt.LossyScale.Z * 0.35f;
            Assert.True(top < 0.45f, $"the skirt stands {top:0.00} high");
        }
    }
}
