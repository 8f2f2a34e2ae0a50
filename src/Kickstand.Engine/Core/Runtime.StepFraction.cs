namespace Kickstand.Engine.Core;

public static partial class Runtime
{
    /// <summary>
    /// How far game time has run past the last fixed step, as a fraction of one step (0 … 1). Drawing blends
    /// physics poses by it; it is computed from the engine's double clocks so long sessions stay exact.
    /// </summary>
    public static float FixedStepFraction
    {
        get
        {
            double step = Time.fixedDeltaTime;
            if (step <= 0) return 1f;
            double f = (gameTime - fixedTime) / step;
            return f <= 0 ? 0f : f >= 1 ? 1f : (float)f;
        }
    }
}
