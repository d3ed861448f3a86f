/*
 * Builds seeded hosts that rethrow exceptions, so failures reach the test.
 */
namespace Cellbreaker.Engine.Tests.Core;

internal static class TestHost
{
    public const float Frame = 1f / 60f;

    public static Host Create(int seed = 7) => new(new HostOptions { Seed = seed, RethrowExceptions = true });
}
