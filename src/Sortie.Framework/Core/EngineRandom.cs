/*
 * Forwards each call to the generator owned by the current run, so draws and reseeding through
 * here share one sequence with code using that run's generator directly.
 */
namespace Sortie.Framework;

/// <summary>The current run's global random generator.</summary>
public static class EngineRandom
{
    public static int Range(int min, int max) => Run.Current.random.Range(min, max);

    public static float Range(float min, float max) => Run.Current.random.Range(min, max);

    public static float value => Run.Current.random.value;

    public static void InitState(int seed) => Run.Current.random.InitState(seed);
}
