namespace Cellbreaker.Game.Player;

/// <summary>Random points drawn from the host's seeded source, so shakes and scatter repeat in tests.</summary>
internal static class RandomPoint
{
    public static Vector3 InsideUnitSphere(System.Random random)
    {
        while (true)
        {
            var p = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
