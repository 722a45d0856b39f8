/*
 * Exercises the tween calls that take their arguments as a hash of names and values and report
 * back by method name. Each test starts tweens on one scene object, steps frames with the host and
 * reads what the Receiver on that same object has recorded. Tweens.ActiveCount, which also counts
 * tweens started through Tweens.To, shows what is still running. The tween state is static, so
 * Dispose resets the runner to keep leftovers out of the next test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class HashTweensTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly SceneObject _obj = new("counter");
    private readonly Receiver _receiver;

    public HashTweensTests()
    {
        // The receiver sits on the object that is tweened, which is where the callbacks by name
        // are delivered.
        _receiver = _obj.AddComponent<Receiver>();
    }

    public void Dispose()
    {
        _t.Dispose();
        TweenRunner.Reset();
    }

    [Fact]
    public void A_value_tween_calls_back_by_name_each_step_plays_the_default_expo_ease_and_ends_exactly_at_to()
    {
        HashTweens.ValueTo(_obj, HashTweens.Hash("from", 100, "to", 150, "time", 1f, "onupdate", "Step", "oncomplete", "Done"));

        // Half of the one second. The ease has covered 1 - 1/32 = 0.96875 by then, so the value is
        // 100 + 48.4375 = 148.4375.
        _t.StepFrames(5, 0.1d);
        // OutExpo at half time: 1 - 2^-5 of the way.
        Assert.Equal(100 + 50 * (1 - Math.Pow(2, -5)), _receiver.Last("Step"), 3);
        Assert.Empty(_receiver.Calls("Done"));

        // The tenth step completes the second. The last Step call must carry exactly 150, with no
        // rounding left over, and Done receives that same end value.
        _t.StepFrames(5, 0.1d);
        Assert.Equal(10, _receiver.Calls("Step").Count);
        Assert.Equal(150d, _receiver.Last("Step"));
        Assert.Equal(new[] { 150d }, _receiver.Calls("Done"));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void The_ease_can_be_named_by_member_name_or_number_and_each_plays_the_general_curve_of_that_name()
    {
        foreach (var ease in Enum.GetValues<EaseType>())
        {
            // Compared by name, so a member added to EaseType without a counterpart of the same
            // name in Ease makes this fail.
            Assert.Equal(ease.ToString(), HashTweens.ToEase(ease).ToString());
        }
        var byValue = HashTweens.ValueTo(_obj, HashTweens.Hash("from", 0, "to", 1, "easetype", EaseType.Linear));
        var byName = HashTweens.ValueTo(_obj, HashTweens.Hash("from", 0, "to", 1, "easetype", "inSine"));
        var byNumber = HashTweens.ValueTo(_obj, HashTweens.Hash("from", 0, "to", 1, "easetype", 2));
        var unset = HashTweens.ValueTo(_obj, HashTweens.Hash("from", 0, "to", 1));

        // The number 2 stands for OutSine, and a hash without "easetype" gets OutExpo.
        Assert.Equal(new[] { Ease.Linear, Ease.InSine, Ease.OutSine, Ease.OutExpo }, new[] { byValue.Ease, byName.Ease, byNumber.Ease, unset.Ease });
    }

    /// <summary>
    /// One fault per row; the first column only labels the row in the assertion message.
    /// </summary>
    [Theory]
    [InlineData("no from", new object[] { "to", 1 })]
    [InlineData("unknown name", new object[] { "from", 0, "to", 1, "speed", 3 })]
    [InlineData("text for a number", new object[] { "from", "0", "to", 1 })]
    [InlineData("not a number", new object[] { "from", double.NaN, "to", 1 })]
    [InlineData("callback not a name", new object[] { "from", 0, "to", 1, "onupdate", 5 })]
    [InlineData("ease out of range", new object[] { "from", 0, "to", 1, "easetype", 31 })]
    [InlineData("ease unknown", new object[] { "from", 0, "to", 1, "easetype", "wobble" })]
    public void A_bad_hash_throws_naming_the_argument_before_anything_starts(string what, object[] hash)
    {
        // Both the building of the hash and the start of the tween are inside the lambda, so
        // either may throw. Assert.Throws wants exactly ArgumentException and rejects a derived
        // type.
        var error = Assert.Throws<ArgumentException>(() => HashTweens.ValueTo(_obj, HashTweens.Hash(hash)));

        Assert.False(string.IsNullOrEmpty(error.Message), what);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Stop_from_inside_a_tweens_own_callback_ends_it_without_completion_and_spares_the_general_facades_tweens()
    {
        var general = 0f;
        // Has the same target object as the hash tweens but was started through the general
        // facade, so Stop must leave it running.
        Tweens.To(() => general, v => general = v, 10f, 1f).SetTarget(_obj);
        _receiver.OnCall = (method, _) =>
        {
            if (method == "Step")
            {
                // Runs while the value tween is in the middle of its own callback. Were Step
                // called again, this would overwrite the first count.
                _receiver.Stopped = HashTweens.Stop(_obj);
            }
        };
        HashTweens.ValueTo(_obj, HashTweens.Hash("from", 0, "to", 10, "onupdate", "Step", "oncomplete", "Done"));
        HashTweens.ScaleTo(_obj, HashTweens.Hash("scale", new Vector3(2f)));

        _t.StepFrames(3);

        // The value tween and the scale tween were both stopped; the one still active below is the
        // general tween.
        Assert.Equal(2, _receiver.Stopped);
        Assert.Single(_receiver.Calls("Step"));
        Assert.Empty(_receiver.Calls("Done"));
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.True(general > 0f);
        Assert.Equal(0, HashTweens.Stop(new SceneObject("never tweened")));
    }

    [Fact]
    public void A_new_scale_tween_replaces_the_running_one_and_its_completion_comes_by_name()
    {
        HashTweens.ScaleTo(_obj, HashTweens.Hash("scale", new Vector3(3f), "time", 1f));
        _t.StepFrames(2, 0.1d);
        // Starts while the first tween has 0.8 of its second left. At 0.25 seconds it ends within
        // the three steps of 0.1.
        HashTweens.ScaleTo(_obj, HashTweens.Hash("scale", Vector3.One, "time", 0.25f, "easetype", EaseType.Linear, "oncomplete", "Done"));

        _t.StepFrames(3, 0.1d);

        Assert.Equal(Vector3.One, _obj.Transform.LocalScale);
        Assert.Single(_receiver.Calls("Done"));
        // The first tween would still have time to run here, so zero shows that it was replaced
        // and not merely outlasted.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_name_that_no_component_handles_warns_once_and_a_destroyed_object_ends_its_tween_silently()
    {
        // Receiver answers false for this name, and three frames of unanswered calls may give just
        // one warning.
        HashTweens.ValueTo(_obj, HashTweens.Hash("from", 0, "to", 1, "onupdate", "Missing"));
        _t.StepFrames(3);
        Assert.Single(_t.Console.Entries, e => e.Type == LogType.Warning && e.Message.Contains("\"Missing\"", StringComparison.Ordinal));

        HashTweens.ValueTo(_obj, HashTweens.Hash("from", 0, "to", 1, "onupdate", "Step", "oncomplete", "Done"));
        _t.Step();
        // Taken before the object is destroyed; the count must not move in the 120 frames that
        // follow. The receiver's list stays readable, as it is an ordinary object held by the
        // test.
        var steps = _receiver.Calls("Step").Count;
        EngineObject.DestroyImmediate(_obj);
        _t.StepFrames(120);

        Assert.Equal(steps, _receiver.Calls("Step").Count);
        Assert.Empty(_receiver.Calls("Done"));
        // Starting on an object that is already destroyed is an argument error, unlike a tween
        // that loses its object midway.
        Assert.Throws<ArgumentException>(() => HashTweens.ValueTo(_obj, HashTweens.Hash("from", 0, "to", 1)));
    }

    private sealed class Receiver : Behaviour, IHashTweenReceiver
    {
        private readonly List<(string Method, double Value)> _calls = new();

        public Action<string, double>? OnCall { get; set; }

        public int Stopped { get; set; }

        public List<double> Calls(string method) => _calls.Where(c => c.Method == method).Select(c => c.Value).ToList();

        /// <summary>
        /// Throws when the method was never called, which fails the test that asks.
        /// </summary>
        public double Last(string method) => Calls(method)[^1];

        public bool ReceiveHashTween(string method, double value)
        {
            // False tells the caller that this component does not handle the name; the warning
            // test relies on it.
            if (method is not ("Step" or "Done"))
            {
                return false;
            }
            // Recorded before the hook runs, so a call that stops its own tween is still counted.
            _calls.Add((method, value));
            OnCall?.Invoke(method, value);
            return true;
        }
    }
}
