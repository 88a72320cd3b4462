using System.Collections;
using Praline.Engine.Core;
using Praline.Engine.Timing;
using Praline.Game.Flow;

namespace Praline.Game.Props;

/// <summary>The toppings the plate's shakers will sprinkle, made before the sprinkling stage.</summary>
public sealed partial class ToppingPlate
{
    /// <summary>
    /// The toppings made ahead for all the plate's shakers together, shared out evenly: about what a
    /// play-through sprinkles (the bot, which tops on until the treat looks covered, sprinkles
    /// 1,100-1,500; the stage asks for just over <see cref="StageManager.SprinkleToppingThreshold"/>).
    /// A shaker that runs out clones the rest as it sprinkles, so none is ever missing.
    /// </summary>
    public int toppingsAhead = DefaultToppingsAhead;

    /// <summary>The default of <see cref="toppingsAhead"/>.</summary>
    public const int DefaultToppingsAhead = 1600;

    /// <summary>
    /// Toppings made ahead per second of game time: the default stock in 0.4 s, while the start
    /// scene's fade in has the screen still mostly black.
    /// </summary>
    public const float ToppingsAheadPerSecond = 4000f;

    /// <summary>
    /// The most toppings made ahead in one frame however long the frame, and the cap at slow frame
    /// rates: a clone takes about 20 µs, so a frame spends at most about a millisecond on them (at 60
    /// frames a second the default stock takes 34 frames, 0.56 s).
    /// </summary>
    public const int MostToppingsAheadPerFrame = 48;

    /// <summary>
    /// Toppings made ahead between two young collections asked for (<see cref="Application.CollectYoungGarbage"/>):
    /// each carries about a hundred toppings into the old generation, 1-3 ms, where the one the
    /// runtime picked itself carried the whole stock and stood every thread still for 18-23 ms.
    /// </summary>
    public const int ToppingsAheadPerYoungCollection = 100;

    // The stock waits in a scene of its own that never runs: in the game scene 1,600 more nodes
    // made every search of it (the sound's, four times a second) twenty times slower.
    private Scene? stockScene;

    /// <summary>
    /// The node the stock waits under, in a scene of its own that never runs (so nothing in the
    /// game scene walks it, wakes it or draws it); null until the stock is begun and once the plate
    /// is gone.
    /// </summary>
    public Node? StockNode { get; private set; }

    /// <summary>True from <see cref="BeginToppingsAhead"/> until the stock is made or cut short (a topping sprinkled, the plate gone).</summary>
    public bool MakingAhead { get; private set; }

    /// <summary>Starts <see cref="MakeToppingsAhead"/> on this plate, once; nothing without shakers or before the plate is active.</summary>
    public void BeginToppingsAhead()
    {
        if (StockNode is not null || nowToppingBottleInfos.Count == 0 || toppingsAhead <= 0 || !Node.ActiveInHierarchy || !Node.Scene.IsRunning)
        {
            return;
        }

        stockScene = new Scene("ToppingStock");
        var holder = new Node("ToppingStock", stockScene);
        holder.SetActive(false);
        StockNode = holder;

        // The lists a sprinkled topping joins get their room now too, rather than doubling mid-pour.
        nowToppingInfos.EnsureCapacity(toppingsAhead);
        var env = StageManager.Instance?.stageEnvParent;
        if (env.Alive())
        {
            env!.ReserveChildren(env.ChildCount + toppingsAhead + 64);
        }

        MakingAhead = true;
        StartRoutine(MakeToppingsAhead());
    }

    /// <summary>
    /// What is left of the stock goes with the plate, when the next pattern replaces this one behind
    /// the black screen: it was never in the game scene, so there is nothing to take out of it, and
    /// with the plate's and the shakers' hold on it let go the collector takes it.
    /// </summary>
    protected override void OnDestroy()
    {
        MakingAhead = false;
        StockNode = null;
        stockScene = null;
    }

    /// <summary>
    /// Makes the shakers' toppings ahead, one shaker after the other in turn so that a stock cut
    /// short is still shared out evenly: <see cref="ToppingsAheadPerSecond"/> × the frame time a
    /// frame (at least one, at most <see cref="MostToppingsAheadPerFrame"/>), a count that follows
    /// from game time alone, so a seeded run makes the same toppings in the same frames. Stops once
    /// every shaker has its share, the first topping is sprinkled (from then on a shaker's toppings
    /// would no longer come in the order they are made), or the stock node is gone.
    /// </summary>
    /// <remarks>
    /// What the stock makes lives on, and a young collection has to keep all of it that is younger
    /// than itself: one that fell among these frames stood every thread still for 18-35 ms in the
    /// window, and the stock left young would be carried to the next one, in play. So a young
    /// collection is asked for after every <see cref="ToppingsAheadPerYoungCollection"/> toppings,
    /// which carries them out of the young generation while they are few (the first one carries the
    /// pattern's build too: 11 MB, 8.8-9.3 ms with the app's collector on four heaps). A full
    /// collection (<see cref="Application.CollectGarbage"/>, the one a scene change asks for) is
    /// asked for in the frame that begins the stock, behind the black screen, and again as it is
    /// done, while the fade in has the screen still dark: the old generation is marked in the
    /// background while the frames go on, so no full collection falls into play.
    /// </remarks>
    public IEnumerator MakeToppingsAhead()
    {
        // Not in the frame that begins it: that one builds the whole pattern.
        Application.CollectGarbage();
        yield return null;
        var shakers = nowToppingBottleInfos;
        var share = (toppingsAhead + shakers.Count - 1) / shakers.Count;
        var owed = 0f;
        var next = 0;
        var made = 0;
        while (StockNode.Alive() && nowToppingInfos.Count == 0)
        {
            owed = Math.Min(owed + (ToppingsAheadPerSecond * Time.deltaTime), MostToppingsAheadPerFrame);
            var batch = Math.Max(1, (int)owed);
            owed -= batch;

            // A pass over every shaker that makes none means each has its share (or has no template).
            var idle = 0;
            while (batch > 0 && idle < shakers.Count)
            {
                var shaker = shakers[next];
                next = (next + 1) % shakers.Count;
                if (shaker.Alive() && shaker.StockCount < share && shaker.MakeToppingAhead(StockNode!))
                {
                    batch--;
                    idle = 0;
                    if (++made % ToppingsAheadPerYoungCollection == 0)
                    {
                        Application.CollectYoungGarbage();
                    }
                }
                else
                {
                    idle++;
                }
            }

            if (idle >= shakers.Count)
            {
                Application.CollectGarbage();
                break;
            }

            yield return null;
        }

        MakingAhead = false;
    }
}
