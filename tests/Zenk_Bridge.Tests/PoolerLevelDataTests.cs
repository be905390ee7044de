/*
 * Loads a pooler, an adder and a button from level data and checks that they work together. After
 * one step the pooler is reached through the Zenk_PoolerManagerCenter asset that both pool
 * components name, and its list holds the items of both. The test then takes a copy, asks again
 * while that copy is active, and returns it through the button's event.
 */
using Zenk_Tools.Bridge;

namespace Zenk_Bridge.Tests;

public class PoolerLevelDataTests
{
    public sealed class Button : SceneBehaviour
    {
        public ZenkEventGameObject OnPick = new();
    }

    [Fact]
    public void A_pooler_filled_in_level_data_pools_its_items_and_those_added_beside_it()
    {
        var w = new TestWorld();
        w.LoadYamlClean(
            ("assets/Pooling.asset.yaml", "type: Zenk_PoolerManagerCenter\n"),
            ("prefabs/Coin.prefab.yaml", "position: [0, 1, 0]\n"),
            ("prefabs/Shell.prefab.yaml", "tag: Untagged\n"),
            ("scenes/Level.scene.yaml", """
                objects:
                  - name: Pool
                    position: [5, 0, 0]
                  - name: Pooler
                    components:
                      - type: Zenk_ObjectPooler
                        PoolerManagerCenter: asset:Pooling
                        CreateUnderThisObject: /Pool
                        itemsToPool:
                          - { objectToPool: "prefab:Coin", amountToPool: 2, PoolExpand: false, ParentObject: true, Aciklama: altınlar }
                  - name: Adder
                    components:
                      - type: Zenk_AddItemToPooler
                        PoolerManagerCenter: asset:Pooling
                        Items: { objectToPool: "prefab:Shell", amountToPool: 1, PoolExpand: true }
                  - name: Coin
                    components:
                      - type: PoolerLevelDataTests.Button
                        OnPick:
                          - { target: "/Pooler#Zenk_ObjectPooler", method: DestroyObject }
                """));
        w.Step();
        var center = w.World.Assets.Get<Zenk_PoolerManagerCenter>("Pooling")!;
        var pooler = center.Pooler!;

        Assert.Same(w.Scene.FindFirst<Zenk_ObjectPooler>(), pooler);
        // The pooler's own two coins come before the adder's shell. The shell's item sets no
        // ParentObject, so only the first two are checked for the Pool parent.
        Assert.Equal(["Coin", "Coin", "Shell"], pooler.pooledObjects.Select(o => o.Name));
        Assert.All(pooler.pooledObjects.Take(2), c => Assert.Equal("Pool", c.Transform.Parent?.Object.Name));
        // The copy keeps the prefab's position in the world although its parent stands at (5, 0,
        // 0).
        Assert.Equal(new Vec3(0, 1, 0), pooler.pooledObjects[0].Transform.Position);

        var coin = pooler.GetPooledObject(w.Scene.Find("Coin"))!;
        coin.SetActive(true);
        Assert.NotSame(coin, pooler.GetPooledObject(coin));
        Assert.Equal(3, pooler.pooledObjects.Count);

        // The argument reaches DestroyObject, which switches the copy off instead of destroying
        // it, so the same copy can be handed out again.
        w.Scene.FindFirst<Button>()!.OnPick.Invoke(coin);
        Assert.False(coin.IsActive);
        Assert.Same(coin, pooler.GetPooledObject(coin));
    }
}
