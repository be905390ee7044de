/*
 * Loads a pool asset, two prefabs and a scene from YAML and checks that spawning, timed removal
 * and clean-up work when wired by data alone. Invoking OnClick reaches both spawners: the pooled
 * one places coins at P1 and P2, the plain one a rock at P2. After a second each coin deactivates
 * itself and its Destroyed event calls Add on a Counter. OnClear then makes the plain spawner
 * destroy its rock.
 */
using Zenk_Tools.Bridge;
using Zenk_Tools.Tools;

namespace Zenk_Tools.Tests;

public class SpawnerLevelDataTests
{
    /// <summary>
    /// Stands in for a clickable control: the scene fills its two events with targets, and the test
    /// invokes them directly.
    /// </summary>
    public sealed class Button : SceneBehaviour
    {
        public MulticastEvent OnClick = new();
        public MulticastEvent OnClear = new();
    }

    public sealed class Counter : SceneBehaviour
    {
        [NotLevelData] public int Count;

        /// <summary>
        /// Level data calls this by its name as a string, so renaming it breaks the wiring in the
        /// Coin prefab without a compile error.
        /// </summary>
        public void Add() => Count++;
    }

    [Fact]
    public void Spawners_and_timed_removal_wired_in_level_data_place_and_return_copies()
    {
        var w = new TestWorld();
        w.LoadYamlClean(
            ("assets/Pooling.asset.yaml", "type: Zenk_PoolerManagerCenter\n"),
            ("prefabs/Coin.prefab.yaml", """
                components:
                  - type: SpawnerLevelDataTests.Counter
                  - type: Zenk_DestroySelf
                    DestroyTime: 1
                    DestroyTotaly: false
                    Destroyed:
                      - { target: "/Coin#SpawnerLevelDataTests.Counter", method: Add }
                """),
            ("prefabs/Rock.prefab.yaml", "tag: Untagged\n"),
            ("scenes/Level.scene.yaml", """
                objects:
                  - name: P1
                    position: [1, 0, 0]
                    rotation: [0, 90, 0]
                  - name: P2
                    position: [2, 0, 0]
                  - name: Pooler
                    components:
                      - type: Zenk_ObjectPooler
                        PoolerManagerCenter: asset:Pooling
                        itemsToPool:
                          - { objectToPool: "prefab:Coin", amountToPool: 1, PoolExpand: true }
                  - name: Spawner
                    components:
                      - type: Zenk_Instantiate_Pooler
                        PoolerCenter: asset:Pooling
                        SpawnThisObject: prefab:Coin
                        SpawnPoint: [/P1, /P2]
                        rotation: true
                      - type: Zenk_Instantiate
                        SpawnThisObject: prefab:Rock
                        SpawnPoint: [/P2]
                  - name: Button
                    components:
                      - type: SpawnerLevelDataTests.Button
                        OnClick:
                          - { target: "/Spawner#Zenk_Instantiate_Pooler", method: SpawnIt }
                          - { target: "/Spawner#Zenk_Instantiate", method: SpawnIt }
                        OnClear:
                          - { target: "/Spawner#Zenk_Instantiate", method: RemoveThem }
                """));
        w.Step();
        var button = w.Scene.FindFirst<Button>()!;
        var pooled = w.Scene.FindFirst<Zenk_Instantiate_Pooler>()!;
        var fresh = w.Scene.FindFirst<Zenk_Instantiate>()!;

        button.OnClick.Invoke();

        // The pool starts with one coin and there are two points, so the second coin exists only
        // because PoolExpand is true.
        Assert.Equal(2, pooled.SpawnedObject.Count);
        Assert.Equal(new Vec3(1, 0, 0), pooled.SpawnedObject[0].Transform.Position);
        // P1 is turned 90 degrees about Y, and the coin takes this over because the pooled spawner
        // has rotation set.
        Assert.Equal(90f, pooled.SpawnedObject[0].Transform.EulerAngles.Y, 3);
        Assert.All(pooled.SpawnedObject, c => Assert.True(c.IsActive));
        var rock = Assert.Single(fresh.SpawnedObject);
        Assert.Equal("Rock", rock.Name);

        w.Run(1.1f);
        // The coins have passed their DestroyTime of 1 s and are inactive, not destroyed, as
        // DestroyTotaly is false. They stay in SpawnedObject, since no further spawn or removal
        // has tidied the record.
        Assert.All(pooled.SpawnedObject, c => Assert.False(c.IsActive));
        // The prefab's target names the Counter on Coin. A count of 1 on every copy shows that the
        // reference was carried over to the copy's own Counter; had it still pointed at the
        // prefab, the copies would read 0.
        Assert.All(pooled.SpawnedObject, c => Assert.Equal(1, c.Get<Counter>()!.Count));

        button.OnClear.Invoke();
        // The rock is destroyed at the end of the frame, so a step has to pass before the check.
        w.Step();
        Assert.True(rock.IsDestroyed);
        Assert.Empty(w.Errors);
    }
}
