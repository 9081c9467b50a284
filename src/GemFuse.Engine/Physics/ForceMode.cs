namespace GemFuse.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next physics step: the velocity changes by force / mass × step.</summary>
    Force = 0,

    /// <summary>An acceleration in m/s², spread over the next physics step, whatever the mass.</summary>
    Acceleration = 1,

    /// <summary>An instant push in newton-seconds: the velocity changes by impulse / mass.</summary>
    Impulse = 2,

    /// <summary>An instant change of velocity in m/s, whatever the mass.</summary>
    VelocityChange = 3,
}
