namespace Cellbreaker.Game.World;

/// <summary>Shows or hides one object on a scene or animation event.</summary>
public sealed class ObjectState : Behaviour
{
    public GameObject? specificGameobject;

    public void ChangeStatus(bool value) => specificGameobject?.SetActive(value);
}
