/*
 * Pins down the argument lists of the typed event classes and checks that invoking them reaches
 * listeners bound by method name. A table pairs each class with its expected argument types and
 * drives one test; the other sends real values through two of the classes into a recording sink.
 */
using Zenk_Tools.Bridge;

namespace Zenk_Bridge.Tests;

public class TypedEventTests
{
    /// <summary>
    /// Names do not always spell out the arguments: ZenkEventFloatQuaternion also carries a Vec3,
    /// and ZenkEventCollision passes a Vec3, a SceneObject and another Vec3. A listener's
    /// parameters must follow the order given here.
    /// </summary>
    public static TheoryData<Type, Type[]> Family => new()
    {
        { typeof(ZenkEventGameObject), [typeof(SceneObject)] },
        { typeof(ZenkEventInt), [typeof(int)] },
        { typeof(ZenkEventFloat), [typeof(float)] },
        { typeof(ZenkEventTransform), [typeof(Transform)] },
        { typeof(ZenkEventFloatQuaternion), [typeof(float), typeof(Quat), typeof(Vec3)] },
        { typeof(ZenkEventFloatVector3Vector3), [typeof(float), typeof(Vec3), typeof(Vec3)] },
        { typeof(ZenkEventVector3), [typeof(Vec3)] },
        { typeof(ZenkEventCollision), [typeof(Vec3), typeof(SceneObject), typeof(Vec3)] },
        { typeof(ZenkEventCollider), [typeof(Collider)] },
        { typeof(ZenkEventColliderArray), [typeof(Collider[])] },
        { typeof(ZenkEventString), [typeof(string)] },
        { typeof(ZenkEventDamageAI), [typeof(SceneObject), typeof(Quat), typeof(Vec3), typeof(Vec3)] },
        { typeof(ZenkEventThreeFloat), [typeof(float), typeof(float), typeof(float)] },
        { typeof(ZenkEventBool), [typeof(bool)] },
        { typeof(ZenkEventVector3Vector3), [typeof(Vec3), typeof(Vec3)] },
    };

    [Theory]
    [MemberData(nameof(Family))]
    public void Each_member_is_an_empty_event_with_its_arguments_in_order(Type type, Type[] args)
    {
        // Creation by type needs a public parameterless constructor on each class.
        var e = (MulticastEventBase)Activator.CreateInstance(type)!;

        Assert.Equal(args, e.ArgumentTypes);
        Assert.Equal(0, e.ListenerCount);
    }

    /// <summary>
    /// Values are boxed into one list, so calls with different signatures can be compared together
    /// and in order.
    /// </summary>
    public sealed class Sink
    {
        public readonly List<object> Got = new();
        public void OnFloat(float v) => Got.Add(v);
        public void OnDamage(SceneObject o, Quat q, Vec3 a, Vec3 b) => Got.Add((o.Name, q, a, b));
    }

    [Fact]
    public void Invoking_with_no_listeners_does_nothing_and_bound_listeners_get_the_arguments()
    {
        var w = new TestWorld();
        var sink = new Sink();
        var f = new ZenkEventFloat();
        // Nothing is bound yet, so the 1 must be missing from the recorded values at the end.
        f.Invoke(1f);
        f.AddPersistent(new PersistentCall(sink, nameof(Sink.OnFloat)), out _);
        f.Invoke(0.25f);

        var d = new ZenkEventDamageAI();
        d.AddPersistent(new PersistentCall(sink, nameof(Sink.OnDamage)), out _);
        var o = w.World.CreateObject("Hit");
        d.Invoke(o, Quat.Identity, Vec3.UnitX, MathX.Up);

        Assert.Equal([0.25f, ("Hit", Quat.Identity, Vec3.UnitX, MathX.Up)], sink.Got);
    }
}
