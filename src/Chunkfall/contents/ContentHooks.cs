using System.Collections;

namespace Chunkfall.Contents;

/// <summary>
/// A floor switch that a platform spawner on the same object puts back up once its platform is gone.
/// The switch component implements it; the spawner finds it on its own object.
/// </summary>
public interface ISwitchNode
{
    /// <summary>Puts the switch up (true) or down (false); a switch already in that state ignores the call.</summary>
    void turnOffOn(bool enabled, float animationDelay);
}

/// <summary>
/// An object whose one collider a rising entrance switches off while it rises (the platform on a water jet).
/// </summary>
public interface ISwitchableCollider
{
    void enableCollider(bool enable);
}

/// <summary>
/// What a robot kind adds to its robot's destruction. Kinds without special needs do not implement it;
/// every member has the plain behaviour as its default.
/// </summary>
public interface IRobotKind
{
    /// <summary>True for a kind that goes on running after the robot is destroyed (a charging drill keeps charging).</summary>
    bool runsWhileDestroyed => false;

    /// <summary>Called first when the robot is destroyed (a hovering drone stops where it is).</summary>
    void robotDestroyed() { }

    /// <summary>Called when the explosion replaces the robot's picture (a hopping cannon stops its hops).</summary>
    void robotExploded() { }

    /// <summary>
    /// True for a kind that removes the robot and its children itself with <see cref="removeRobot"/> (a flame
    /// robot keeps its flame until the flame has finished); otherwise the template removes everything.
    /// </summary>
    bool removesItself => false;

    /// <summary>The removal routine of a kind that <see cref="removesItself"/>, started with the explosion delay.</summary>
    IEnumerator? removeRobot(float wait) => null;
}

/// <summary>
/// An object a big laser is fixed to (in the ship levels, the enemy ship at either end of a laser gate). When one
/// end is gone the laser finishes off the other end with this and removes itself.
/// </summary>
public interface ILaserEnd
{
    void hurtOrDestroy(int amount);
}
