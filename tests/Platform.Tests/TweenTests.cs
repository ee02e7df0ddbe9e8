/*
 * Plays tweens on scene objects in a headless engine and checks the values they reach at chosen
 * moments. Most tests call Begin, create their tweens in the same frame, then use At to step to
 * times counted from that point, so the times given to At have to rise. Values are compared with a
 * tolerance, since frames seldom end exactly on the moment asked for. Ease curves are also checked
 * alone, without frames.
 */
using System.Numerics;
using Hearth.Testing;

namespace Hearth.Platform.Tests;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Unscaled engine time at the last Begin. Without a Begin it is 0, and At would count from the
    /// engine's own zero.
    /// </summary>
    private double _t0;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A target for fades and typed text that just stores what it is given, so a test reads exactly
    /// what the tween wrote.
    /// </summary>
    private sealed class Fader : Behaviour, IHasAlpha, IHasText
    {
        public float Alpha { get; set; } = 1f;
        public string Text { get; set; } = "";
    }

    private void Begin() => _t0 = _host.Engine.Time.UnscaledTime;

    /// <summary>Steps frames until the given seconds have passed since Begin (to float accuracy: check ends a frame late).</summary>
    private void At(float seconds)
    {
        while (_host.Engine.Time.UnscaledTime - _t0 < seconds - 1e-4f) _host.Step();
    }

    /// <summary>
    /// The expected values follow from the usual formulas at one half: OutQuad is 1 - 0.5² = 0.75,
    /// OutCubic is 1 - 0.5³ = 0.875, and OutCirc is the root of 1 - 0.25. OutBack goes past 1 on
    /// purpose before it settles, so callers cannot count on results staying between 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void EasesHitKnownValuesAndTheirEnds(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);
        // The ends are compared without a tolerance, because a finished tween has to land exactly
        // on its target.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
    }

    [Fact]
    public void EveryEaseRunsFromZeroToOne()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Eases.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Eases.Evaluate(e, 1f), 4);
            // Just before the end the curve must already be close to 1. An ease that only gets
            // there through a special case for 1 would jump in the last frame and fail here.
            Assert.InRange(Eases.Evaluate(e, 0.999f), 0.9f, 1.1f);
        }
    }

    /// <summary>
    /// The timeline is: delay to 0.5 s, first move from 0.5 to 1.5 with the joined scale from 0.5
    /// to 1.0, pause to 2.0, second move to 3.0, then the callback and completion.
    /// </summary>
    [Fact]
    public void SequenceWithDelayIntervalJoinAndCallbackFollowsItsTimeline()
    {
        var tr = new SceneObject("box").Transform;
        int calls = 0;
        bool completed = false;
        Begin();
        Sequence.Create()
            .Append(tr.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear))
            .Join(tr.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(tr.TweenLocalMoveX(0f, 1f).SetEase(Ease.InQuad))
            .AppendCallback(() => calls++)
            .SetDelay(0.5f)
            .OnComplete(() => completed = true);

        At(0.5f);
        Assert.Equal(0f, tr.LocalPosition.X, 3);
        Assert.Equal(1f, tr.LocalScale.X, 3);
        At(0.75f);
        // A quarter second after the delay the 1 s move is a quarter done, 2.5 of 10, and the 0.5
        // s scale is half done, 1.5 between 1 and 2.
        Assert.Equal(2.5f, tr.LocalPosition.X, 2);
        Assert.Equal(1.5f, tr.LocalScale.X, 2);
        At(1.0f);
        Assert.Equal(5f, tr.LocalPosition.X, 2);
        Assert.Equal(2f, tr.LocalScale.X, 3);
        At(1.75f);
        Assert.Equal(10f, tr.LocalPosition.X, 3);
        // Second move starts from where the first ended, eased in: half the time covers a quarter of the way.
        At(2.5f);
        Assert.Equal(7.5f, tr.LocalPosition.X, 2);
        Assert.Equal(0, calls);
        // Slightly past 3 s, so that the frame which ends the sequence has surely run.
        At(3.02f);
        Assert.Equal(0f, tr.LocalPosition.X, 3);
        Assert.Equal(1, calls);
        Assert.True(completed);
        _host.StepSeconds(1f);
        Assert.Equal(1, calls);
        // A finished sequence leaves the engine's list, and the extra second before this shows
        // that its callback does not fire again.
        Assert.Equal(0, _host.Engine.Tweens.Count);
    }

    /// <summary>
    /// Two tweens write the same value, and each pass lasts 2 s. At 2.25 s the second pass is a
    /// quarter into its first move, which starts from 0 again and not from the 2 where the first
    /// pass ended.
    /// </summary>
    [Fact]
    public void RestartingSequenceHandsOverBetweenMovesOfOneValue()
    {
        var tr = new SceneObject("box").Transform;
        Begin();
        Sequence.Create()
            .Append(tr.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear))
            .Append(tr.TweenLocalMoveX(2f, 1f).SetEase(Ease.Linear))
            .SetLoops(2);
        At(1.5f);
        Assert.Equal(1.5f, tr.LocalPosition.X, 2);
        At(2.25f);
        Assert.Equal(0.25f, tr.LocalPosition.X, 2);
        At(4f);
        Assert.Equal(2f, tr.LocalPosition.X, 3);
    }

    [Fact]
    public void YoyoLoopsGoBackAndEndlessLoopsNeverComplete()
    {
        var tr = new SceneObject("box").Transform;
        bool done = false;
        Begin();
        // A yoyo loop plays every second pass backwards: up to 10 in the first second, back to 5
        // at 1.5 s, and done at 0 after 2 s.
        tr.TweenLocalMoveY(10f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done = true);
        int steps = 0;
        var forever = tr.TweenScale(3f, 0.5f).SetLoops(-1).OnStepComplete(() => steps++);
        At(0.5f);
        Assert.Equal(5f, tr.LocalPosition.Y, 2);
        At(1.5f);
        Assert.Equal(5f, tr.LocalPosition.Y, 2);
        At(2.02f);
        Assert.Equal(0f, tr.LocalPosition.Y, 3);
        Assert.True(done);
        At(3.1f);
        Assert.True(forever.IsPlaying);
        // Passes of 0.5 s end at 0.5, 1.0 and so on to 3.0, which makes six by 3.1 s, while the
        // tween itself goes on.
        Assert.Equal(6, steps);
    }

    /// <summary>
    /// From turns a tween round: the value given becomes the start, set at once without waiting for
    /// a frame, and the value the object had becomes the end.
    /// </summary>
    [Fact]
    public void FromJumpsAtOnceAndPlaysBackToWhereItWas()
    {
        var o = new SceneObject("tip");
        o.Transform.LocalPosition = new Vector3(0, 100, 0);
        var fader = o.AddBehaviour<Fader>();
        Begin();
        o.Transform.TweenLocalMoveY(400f, 1f).From().SetEase(Ease.Linear);
        // With a start passed to From, the fade runs from 0.5 back to the alpha of 1 it had; the 0
        // given to TweenFade is not reached.
        fader.TweenFade(0f, 1f).From(0.5f).SetEase(Ease.Linear);
        Assert.Equal(400f, o.Transform.LocalPosition.Y);
        Assert.Equal(0.5f, fader.Alpha);
        At(0.5f);
        Assert.Equal(250f, o.Transform.LocalPosition.Y, 1);
        Assert.Equal(0.75f, fader.Alpha, 2);
        At(1f);
        Assert.Equal(100f, o.Transform.LocalPosition.Y, 2);
        Assert.Equal(1f, fader.Alpha, 3);
    }

    [Fact]
    public void TweensDieWithTheirObjectAndCanBeKilledOrCompleted()
    {
        var a = new SceneObject("a");
        var fader = a.AddBehaviour<Fader>();
        a.Transform.TweenLocalMoveX(5f, 1f);
        fader.TweenFade(0f, 1f);
        var b = new SceneObject("b");
        bool completed = false, killed = false;
        b.Transform.TweenLocalMoveX(7f, 1f).OnComplete(() => completed = true).OnKill(() => killed = true);
        var c = new SceneObject("c");
        c.Transform.TweenScale(2f, 1f);
        _host.Step(3);
        // Four tweens run at this point, two on a and one each on b and c, so one less is 3.
        Assert.Equal(3, _host.Engine.Tweens.Count - 1);

        a.Destroy();
        _host.Step();
        Assert.Equal(2, _host.Engine.Tweens.Count);
        // Returns how many tweens it ended. Completing puts the value on its target and raises
        // both the complete and the kill callback.
        Assert.Equal(1, b.KillTweens(complete: true));
        Assert.Equal(7f, b.Transform.LocalPosition.X);
        Assert.True(completed && killed);

        float scale = c.Transform.LocalScale.X;
        // Without completing, the value stays where the last frame left it.
        c.Transform.KillTweens();
        _host.Step(10);
        Assert.Equal(scale, c.Transform.LocalScale.X);
        Assert.Equal(0, _host.Engine.Tweens.Count);
    }

    [Fact]
    public void UnscaledTweensRunWhileTheWorldIsFrozen()
    {
        var o = new SceneObject("o");
        Begin();
        o.Transform.TweenLocalMoveX(1f, 0.5f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on unscaled time, so it finishes during the freeze while
        // the one on X has not moved at all.
        o.Transform.TweenLocalMoveY(1f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        _host.Engine.Time.TimeScale = 0f;
        At(1f);
        Assert.Equal(0f, o.Transform.LocalPosition.X);
        Assert.Equal(1f, o.Transform.LocalPosition.Y, 3);
        _host.Engine.Time.TimeScale = 1f;
        _host.StepSeconds(0.6f);
        Assert.Equal(1f, o.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// The text has nine visible characters over 0.9 s, so one appears every 0.1 s. Tags take no
    /// time and are never shown in part: after 0.7 s that gives five letters, the space and the y,
    /// with the opening tag in front of it.
    /// </summary>
    [Fact]
    public void TypedTextRevealsCharactersAndKeepsTagsWhole()
    {
        var f = new SceneObject("tip").AddBehaviour<Fader>();
        Begin();
        f.TweenText("Hello <b>you</b>", 0.9f).SetEase(Ease.Linear);
        At(0.4f);
        Assert.Equal("Hell", f.Text);
        At(0.7f);
        Assert.Equal("Hello <b>y", f.Text);
        At(0.9f);
        Assert.Equal("Hello <b>you</b>", f.Text);
    }

    [Fact]
    public void ShakeStaysWithinItsStrengthAndEndsWhereItStarted()
    {
        var tr = new SceneObject("cam").Transform;
        tr.LocalPosition = new Vector3(3, 4, 5);
        tr.TweenShakePosition(1f, 1.5f, 10, 90f);
        float maxOff = 0f;
        for (int i = 0; i < 55; i++)
        {
            _host.Step();
            maxOff = MathF.Max(maxOff, Vector3.Distance(tr.LocalPosition, new Vector3(3, 4, 5)));
        }

        // The strength holds for each axis, so the distance can reach 1.5 times the root of 3,
        // about 2.6. The lower limit proves that the object moved at all.
        Assert.InRange(maxOff, 0.1f, 1.5f * MathF.Sqrt(3f) + 1e-3f);
        _host.StepSeconds(0.2f);
        // Compared exactly: the end of a shake must restore the position itself, or repeated
        // shakes would let the object drift.
        Assert.Equal(new Vector3(3, 4, 5), tr.LocalPosition);
    }

    /// <summary>
    /// The exception from the callback does not come out of the frame step. It goes to the log as
    /// an error, and the tween on Y still reaches its end.
    /// </summary>
    [Fact]
    public void FailingCallbackKillsOnlyItsTweenAndIsLogged()
    {
        var o = new SceneObject("o");
        o.Transform.TweenLocalMoveX(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        o.Transform.TweenLocalMoveY(1f, 0.5f);
        _host.StepSeconds(0.6f);
        Assert.Equal(1f, o.Transform.LocalPosition.Y, 3);
        Assert.Contains(_host.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }
}
