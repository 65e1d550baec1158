/*
 * Checks on which frame a sequence or a delayed call goes on, by stepping a headless host and
 * counting frames from a noted start. For the wait tests, the scene callback hands a Waiter out to
 * the test, which builds the wait its row names, starts Run on it and reads Resumed afterwards.
 * The Runaway tests start iterators that would never settle and expect the engine to end them with
 * one error line. Start has to be noted and the time scale set before the sequence starts, because
 * what it does before its first wait counts as frame 0.
 */
using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Timing;

namespace Busline.Engine.Tests;

/// <summary>
/// The frame on which a sequence goes on after each kind of wait, at 0.1 s frames. The sequence starts in
/// frame 0 (between frames, as a button or a test starts it); its first wait counts from there.
/// </summary>
public class SequenceWaitTests
{
    private sealed class Waiter : Component
    {
        public long Start;
        /// <summary>
        /// Stays null until the wait is over, which is how the rows with -1 are told from the
        /// others.
        /// </summary>
        public long? Resumed;
        public long Frame => Clock.FrameCount - Start;

        public IEnumerator Run(IEnumerator wait)
        {
            // the wait is yielded whole: a Wait, a sequence, an inner iterator or whatever the row gives
            yield return wait is Unwrap u ? u.Value : wait;
            Resumed = Frame;
        }
    }

    /// <summary>Lets a row yield something that is not an iterator.</summary>
    private sealed class Unwrap(object? value) : IEnumerator
    {
        /// <summary>
        /// Run takes this out before yielding, so the engine is given the bare null, number or Wait
        /// and the wrapper itself is not stepped.
        /// </summary>
        public object? Value { get; } = value;
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }

    private static IEnumerator Yield(object? value) => new Unwrap(value);

    /// <summary>
    /// Nested iterators are yielded as they are, not flattened. A lone null argument would be taken
    /// as the array itself and fail in the loop, so a null wait has to stand among others.
    /// </summary>
    private static IEnumerator Inner(params object?[] waits)
    {
        foreach (var w in waits) yield return w;
    }

    private static IEnumerator Empty() { yield break; }

    /// <summary>
    /// Times round up to whole frames: 0.25 s is reached at 0.3 s, so frame 3, and 0.3 s at half
    /// speed gains 0.05 s a frame, so frame 6. Nested waits add up: in the two deep row 1 frame, 2
    /// for 0.2 s and 1 more give 4. Iterators that end without waiting cost no frame, but a
    /// finished sequence costs one.
    /// </summary>
    public static TheoryData<string, float, int> Rows() => new()
    {
        // kind, time scale, frame on which the sequence goes on (-1: never)
        { "null", 1f, 1 },
        { "frame", 1f, 1 },
        { "frame at time scale 0", 0f, 1 },
        { "seconds 0", 1f, 1 },
        { "seconds 0.3", 1f, 3 },
        { "seconds 0.25", 1f, 3 },
        { "seconds 0.3 at time scale 0.5", 0.5f, 6 },
        { "seconds 0.3 at time scale 0", 0f, -1 },
        { "seconds 1", 1f, 10 },
        { "until true at once", 1f, 1 },
        { "until frame 4", 1f, 4 },
        { "inner iterator of 0.3 s", 1f, 3 },
        { "inner iterator of 0.3 s then two frames", 1f, 5 },
        { "inner iterator that does not wait", 1f, 0 },
        { "two deep inner iterators", 1f, 4 },
        { "started sequence of 0.5 s", 1f, 5 },
        { "finished sequence", 1f, 1 },
        { "stray number", 1f, -1 },
        { "stray text", 1f, -1 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachKindOfWaitResumesOnItsOwnFrame(string kind, float timeScale, int frame)
    {
        Waiter? w = null;
        using var host = HeadlessHost.ForCode(("S", s => w = s.Create("W").Add<Waiter>()));
        host.FrameTime = 0.1f;
        host.Load("S");
        host.Step();
        host.Engine.Clock.TimeScale = timeScale;
        w!.Start = host.Engine.Clock.FrameCount;
        // A sequence in a row is started while this switch runs, before the outer one but in the
        // same frame 0, so its 0.5 s still end on frame 5.
        IEnumerator wait = kind switch
        {
            "null" => Yield(null),
            "frame" or "frame at time scale 0" => Yield(Wait.Frame),
            "seconds 0" => Yield(Wait.Seconds(0f)),
            "seconds 0.3" or "seconds 0.3 at time scale 0.5" or "seconds 0.3 at time scale 0" => Yield(Wait.Seconds(0.3f)),
            "seconds 0.25" => Yield(Wait.Seconds(0.25f)),
            "seconds 1" => Yield(Wait.Seconds(1f)),
            "until true at once" => Yield(Wait.Until(() => true)),
            "until frame 4" => Yield(Wait.Until(() => w.Frame >= 4)),
            "inner iterator of 0.3 s" => Inner(Wait.Seconds(0.3f)),
            "inner iterator of 0.3 s then two frames" => Inner(Wait.Seconds(0.3f), null, Wait.Frame),
            "inner iterator that does not wait" => Inner(Empty(), Empty()),
            "two deep inner iterators" => Inner(Inner(Wait.Frame, Inner(Wait.Seconds(0.2f))), Wait.Frame),
            "started sequence of 0.5 s" => Yield(w.StartSequence(Inner(Wait.Seconds(0.5f)))),
            "finished sequence" => Yield(w.StartSequence(Empty())),
            "stray number" => Yield(42),
            "stray text" => Yield("later"),
            _ => throw new ArgumentException(kind),
        };
        var sequence = w.StartSequence(w.Run(wait));
        // The longest wait ends on frame 10, so a sequence that has not gone on after 12 is taken
        // as never doing so.
        host.Step(12);
        Assert.Equal(frame < 0 ? null : frame, w.Resumed);
        var errors = host.LogLines.LinesAt(LogLevel.Error).ToList();
        // A -1 row can end in two ways: a stray value stops the sequence with an error, while a
        // wait at time scale 0 just stays pending and logs none.
        if (kind.StartsWith("stray", StringComparison.Ordinal))
        {
            Assert.True(sequence.IsFinished);
            var line = Assert.Single(errors);
            Assert.StartsWith("A sequence of Waiter on /W stopped: it yielded a ", line);
        }
        else Assert.Empty(errors);
    }

    private sealed class Runaway : Component
    {
        /// <summary>
        /// The call only makes an iterator, whose body runs when it is stepped, so the nesting
        /// grows level by level instead of overflowing the call stack.
        /// </summary>
        public IEnumerator Deeper() { yield return Deeper(); }
        public IEnumerator Spin() { while (true) yield return Empty(); }
        /// <summary>
        /// The sequence is known only after StartSequence has returned, so the first yield puts off
        /// the call to self until a later frame, when seq is set.
        /// </summary>
        public IEnumerator Self(Func<Sequence> self) { yield return null; yield return self(); }
    }

    [Theory]
    [InlineData("deeper", "its iterators nest more than 64 deep")]
    [InlineData("spin", "it took 10000 steps in one frame without waiting")]
    [InlineData("self", "it yielded itself, so it would wait for ever")]
    public void A_sequence_that_would_never_wait_or_never_end_is_stopped_with_one_line(string kind, string why)
    {
        Runaway? r = null;
        using var host = HeadlessHost.ForCode(("S", s => r = s.Create("R").Add<Runaway>()));
        host.Load("S");
        host.Step();
        Sequence? seq = null;
        seq = r!.StartSequence(kind switch { "deeper" => r.Deeper(), "spin" => r.Spin(), _ => r.Self(() => seq!) });
        host.Step(3);
        Assert.True(seq.IsFinished);
        Assert.Equal(new[] { $"A sequence of Runaway on /R stopped: {why}." }, host.LogLines.LinesAt(LogLevel.Error));
    }
}

public class DelayedCallFrameTests
{
    private sealed class Caller : Component
    {
        public long? FiredOn;
        /// <summary>
        /// Keeps the frame of the first call; a later one would not overwrite it.
        /// </summary>
        public void Fire() => FiredOn ??= Clock.FrameCount;
    }

    /// <summary>
    /// A delay of 0 still waits for the next frame, and 0.25 s rounds up to the third.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.3f, 3)]
    [InlineData(0.25f, 3)]
    [InlineData(1f, 10)]
    public void A_delayed_call_runs_on_the_frame_its_time_is_reached(float delay, int frame)
    {
        Caller? c = null;
        using var host = HeadlessHost.ForCode(("S", s => c = s.Create("C").Add<Caller>()));
        host.FrameTime = 0.1f;
        host.Load("S");
        host.Step();
        long start = host.Engine.Clock.FrameCount;
        c!.CallLater(nameof(Caller.Fire), delay);
        host.Step(12);
        Assert.Equal(frame, c.FiredOn - start);
    }
}
