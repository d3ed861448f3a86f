using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.City;

/// <summary>What wrecks a car outright (a grenade's blast, the monster's smash, a crash) hands it over here.</summary>
public static class CarWrecks
{
    /// <summary>
    /// Wrecks the car <paramref name="part"/> belongs to, <paramref name="cause"/> being what hit
    /// it: a road car counts toward its objective and burns, any other car just burns. True when
    /// the collider was a car's (wrecked already or not).
    /// </summary>
    public static bool Strike(Collider? part, GameObject? cause)
    {
        if (part is null || part.IsDestroyed) return false;
        var car = part.GetComponentInParent<CvilianCarAI>();
        if (car is not null)
        {
            car.Wreck(cause);
            return true;
        }
        var burn = part.GetComponentInParent<CarDestruction>();
        if (burn is null) return false;
        burn.Destroy(cause);
        return true;
    }

    /// <summary>Whether <paramref name="go"/> is a car still in one piece.</summary>
    public static bool Intact(GameObject go)
    {
        if (go.GetComponent<CvilianCarAI>() is { } car) return !car.isWrecked;
        return go.GetComponent<CarDestruction>() is { isDestroyed: false };
    }

    /// <summary>The tags of cars: anything with "Car" or "car" in it.</summary>
    public static bool IsCarTag(string tag) => tag.Contains("Car", StringComparison.Ordinal) || tag.Contains("car", StringComparison.Ordinal);
}
