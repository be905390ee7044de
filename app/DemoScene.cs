using System.Collections.Generic;
using Runner.Platform;

namespace Runner.App;

/// <summary>A small scene built in code that exercises the frame loop: a spinning object and a routine ticking each second.</summary>
internal static class DemoScene
{
    public static void Build(World world)
    {
        var o = world.CreateObject("Spinner");
        o.AddComponent<Spinner>();
    }

    internal sealed class Spinner : SceneBehaviour
    {
        public float DegreesPerSecond = 90f;
        public int Ticks;
        public int Turns => (int)(_total / 360f);
        private float _total;

        protected override void OnStart() => StartRoutine(Tick());

        protected override void OnUpdate()
        {
            var step = DegreesPerSecond * Time.Delta;
            _total += step;
            Transform.Rotate(new Vec3(0, step, 0));
        }

        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                yield return Wait.Seconds(1f);
                Ticks++;
            }
        }
    }
}
