/*
 * Registers the tile board, reel and animator components with the template registry, pairing field
 * names with setters that turn a JSON value into a typed member. Simple values are read through
 * the template context; the private helpers build text assets, animator states and curves, and
 * State calls Curve for its scale and rotation. Lists go through ShellComponentTypes.Array, so a
 * value that is not an array raises TemplateFieldException. The class holds no state of its own.
 */
using System.Text.Json;
using Engine.Animation;
using Engine.Assets;
using Engine.Templates;
using Engine.UI;

/// <summary>
/// The board's and the reel's component types that documents may name, with their fields, and the engine's animator,
/// whose states a document gives as procedural clips: { "name", "duration", "loop", "scale", "rotationZ" }, each curve
/// an array of keys [time, value] or [time, value, inTangent, outTangent].
/// </summary>
public static class BoardComponentTypes
{
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<MaJiangAnimShow>()
            .Field("rowCount", (c, v, x) => c.rowCount = x.Int(v))
            .Field("columnCount", (c, v, x) => c.columnCount = x.Int(v))
            .Field("MultiFactor", (c, v, x) => c.MultiFactor = x.Float(v))
            .Field("columnDropDownTime", (c, v, x) => c.columnDropDownTime = x.Float(v))
            .Field("delay", (c, v, x) => c.delay = x.Float(v))
            .Field("elementMoveNormalTime", (c, v, x) => c.elementMoveNormalTime = x.Float(v))
            .Field("elementScaleTime", (c, v, x) => c.elementScaleTime = x.Float(v))
            .Field("elementSpecialSwitchTime", (c, v, x) => c.elementSpecialSwitchTime = x.Float(v))
            .Field("elementAnimWaitTime", (c, v, x) => c.elementAnimWaitTime = x.Float(v))
            .Field("elementRootTrans", (c, v, x) => c.elementRootTrans = x.Node(v)?.RectTransform)
            .Field("eleSpRootTrans", (c, v, x) => c.eleSpRootTrans = x.Node(v)?.RectTransform)
            .Field("Test1", (c, v, x) => c.Test1 = x.Node(v)?.RectTransform)
            .Field("Test2", (c, v, x) => c.Test2 = x.Node(v)?.RectTransform)
            .Field("txx", (c, v, x) => c.txx = Text(v, x));
        registry.Register<MaJiangEleAnim>()
            .Field("bg", (c, v, x) => c.bg = x.Component<Image>(v))
            .Field("icon", (c, v, x) => c.icon = x.Node(v)?.Transform)
            .Field("bgAar", (c, v, x) => c.bgAar = ShellComponentTypes.Array(v, x.Asset<Sprite>))
            .Field("totalDuration", (c, v, x) => c.totalDuration = x.Float(v));
        // A document's minRound of 0 or -3 is stored as 1. SpinCoroutine applies the same floor
        // again, because scripts can write the field directly. A null curve measures as area 0,
        // and a spin then logs an error and ends without moving.
        registry.Register<ColumnManager>()
            .Field("minRound", (c, v, x) => c.minRound = Math.Max(1, x.Int(v)))
            .Field("curve", (c, v, x) => c.curve = Curve(v, x));
        registry.Register<TuZiAnimShow>();
        registry.Register<Animator>()
            .Field("states", (c, v, x) =>
            {
                // Array reads the whole list before the loop starts, so one malformed state throws
                // before any state is added.
                foreach (var state in ShellComponentTypes.Array(v, e => State(e, x)))
                {
                    c.AddState(state);
                }
            });
    }

    /// <summary>
    /// Reads the value twice: as a path for the name and as an asset for the content. A path
    /// "a/spin1.json" gives the name "spin1"; an empty or null path gives null.
    /// </summary>
    private static TextAsset? Text(JsonElement v, TemplateContext x)
    {
        var path = x.String(v);
        return string.IsNullOrEmpty(path) ? null : new TextAsset(x.Asset<string>(v)!, Path.GetFileNameWithoutExtension(path));
    }

    private static AnimatorState State(JsonElement v, TemplateContext x)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("name", out var name))
        {
            throw new TemplateFieldException("an animator state is an object with a \"name\"");
        }
        // Only the name is required: a missing duration becomes 0, loop false, and either curve
        // null.
        return new AnimatorState(x.String(name) ?? string.Empty, v.TryGetProperty("duration", out var d) ? x.Float(d) : 0f)
        {
            Loop = v.TryGetProperty("loop", out var loop) && x.Bool(loop),
            Scale = v.TryGetProperty("scale", out var scale) ? Curve(scale, x) : null,
            RotationZ = v.TryGetProperty("rotationZ", out var rotation) ? Curve(rotation, x) : null,
        };
    }

    private static AnimationCurve? Curve(JsonElement v, TemplateContext x)
    {
        // JSON null means no curve, while an empty array gives a curve without added keys.
        if (v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        var curve = new AnimationCurve();
        foreach (var key in ShellComponentTypes.Array(v, e => ShellComponentTypes.Array(e, x.Float)))
        {
            // Tangents come as a pair or not at all: [0, 1] is value 1 at time 0, [0, 1, 0, 2]
            // adds in-tangent 0 and out-tangent 2, and three numbers are refused.
            curve.AddKey(key.Length switch
            {
                2 => new Keyframe(key[0], key[1]),
                4 => new Keyframe(key[0], key[1], key[2], key[3]),
                _ => throw new TemplateFieldException("a curve key is [time, value] or [time, value, inTangent, outTangent]"),
            });
        }
        return curve;
    }
}
