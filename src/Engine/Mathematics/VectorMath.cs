namespace Engine;

/// <summary>Vector helpers the game reads as <c>Vector3.SmoothDamp(...)</c> and friends.</summary>
public static class VectorMath
{
    extension(Vector3)
    {
        /// <summary>
        /// Critically damped follow of a point (the vector form of <see cref="Mathf.SmoothDamp(float, float, ref float, float, float, float)"/>):
        /// reaches the target in about <paramref name="smoothTime"/> without overshooting it.
        /// </summary>
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime,
            float maxSpeed, float deltaTime)
        {
            smoothTime = MathF.Max(0.0001f, smoothTime);
            float omega = 2f / smoothTime;
            float x = omega * deltaTime;
            float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

            var change = current - target;
            var originalTo = target;
            float maxChange = maxSpeed * smoothTime;
            float sq = change.LengthSquared();
            if (sq > maxChange * maxChange && sq > 0) change *= maxChange / MathF.Sqrt(sq);
            target = current - change;

            var temp = (currentVelocity + omega * change) * deltaTime;
            currentVelocity = (currentVelocity - omega * temp) * exp;
            var output = target + (change + temp) * exp;

            // Never pass the target: a crossing means the spring has arrived.
            if (Vector3.Dot(originalTo - current, output - originalTo) > 0)
            {
                output = originalTo;
                currentVelocity = Vector3.Zero;
            }
            return output;
        }

        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime,
            float deltaTime) =>
            SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, deltaTime);

        /// <summary>Moves at most <paramref name="maxDistanceDelta"/> towards the target.</summary>
        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            var d = target - current;
            float len = d.Length();
            if (len <= maxDistanceDelta || len < Mathf.Epsilon) return target;
            return current + d / len * maxDistanceDelta;
        }
    }
}
