using System.Numerics;
using Engine.Core;

/// <summary>
/// Sets its node's starting local rotation from three Euler angles when it first runs, and, while
/// <see cref="autoRotate"/> is set, turns the node about its own backward axis at <see cref="fSpeed"/> degrees per
/// second of scaled time, in the update phase. Main thread.
/// </summary>
public class ModelRotationDirection : Behaviour
{
    private static readonly Vector3 Backward = new(0f, 0f, -1f);

    /// <summary>The starting Euler angles in degrees, despite their names.</summary>
    public float speedX = -77f;
    public float speedY = -180f;
    public float speedZ = -180f;

    public bool autoRotate;

    /// <summary>Degrees per second.</summary>
    public float fSpeed = 100f;

    public Transform? tr;

    /// <summary>The starting rotation, kept after it is applied.</summary>
    public Quaternion q;

    /// <summary>Read and written by nothing.</summary>
    public Vector3 axis;

    /// <summary>Turns the node by <paramref name="value"/> degrees about its local (0, 0, -1) axis.</summary>
    public void Rotate(float value)
    {
        var node = tr ?? Transform;
        node.LocalRotation = Quaternion.Normalize(node.LocalRotation * Quaternion.CreateFromAxisAngle(Backward, value * (MathF.PI / 180f)));
    }

    protected override void Awake() => tr = Transform;

    protected override void Start()
    {
        q = Euler.ToQuaternion(new Vector3(speedX, speedY, speedZ));
        (tr ?? Transform).LocalRotation = q;
    }

    protected override void Update()
    {
        if (autoRotate)
        {
            Rotate(Time.DeltaTime * fSpeed);
        }
    }
}
