using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.UI;
using Praline.Game.Collection;

namespace Praline.Autoplay;

public sealed partial class AutoplayBot
{
    /// <summary>What <see cref="Screen"/> says while the bot looks through the collection.</summary>
    public const string CollectionScreen = "Collection";

    /// <summary>What <see cref="Screen"/> says while the bot looks at one treat of the collection, large.</summary>
    public const string CollectionPictureScreen = "Collection.Picture";

    // Presses on the back button before the bot takes the collection to be stuck open.
    private const int BackTries = 3;

    private int backTaps;

    private Visit visit;

    private enum Visit
    {
        NotYet,
        Opening,
        Browsing,
        Looking,
        Leaving,
        Closing,
        Done,
    }

    /// <summary>
    /// True while the bot still means to look through the collection once: it does so on a start
    /// screen as soon as the collection holds a treat (after its first play-through on a fresh data folder).
    /// </summary>
    public bool WantsToSeeCollection => View() is { } view
        && ((visit != Visit.Done && view.openButton.Alive() && TreatCount(view) > 0) || view.IsOpen);

    private static CollectionView? View()
    {
        var view = EngineObject.FindFirst<CollectionView>();
        return view.Alive() ? view : null;
    }

    private static int TreatCount(CollectionView view) => TreatCollection.Instance?.Store?.Count ?? 0;

    // On the start screen, once: open the collection, look at the grid, tap the newest treat, look
    // at it large, tap it away and go back. True while the visit has the finger.
    private bool VisitCollection()
    {
        if (visit == Visit.Done || (visit == Visit.NotYet && !WantsToSeeCollection))
        {
            return false;
        }

        var view = View()!;
        if (!Ready())
        {
            return true;
        }

        switch (visit)
        {
            case Visit.NotYet when Centre(view.openButton?.Node) is { } button:
                Do("opening the collection", gestures.Tap(button));
                visit = Visit.Opening;
                WaitSeconds(0.8f, 1f);
                break;
            case Visit.Opening:
                if (!view.IsOpen)
                {
                    // The press went astray: a person would not insist, and the play goes on.
                    visit = Visit.Done;
                    return false;
                }

                SetScreen(CollectionScreen);
                visit = Visit.Browsing;
                WaitSeconds(2.4f, 2.8f);
                break;
            case Visit.Browsing:
                var tile = view.Tiles.FirstOrDefault(t => t.Node.ActiveInHierarchy && view.Shown.Count > 0 && t.entryId == view.Shown[0].Id);
                if (Centre(tile?.Node) is { } at)
                {
                    Do("looking at a treat", gestures.Tap(at));
                }

                visit = Visit.Looking;
                WaitSeconds(0.5f, 0.6f);
                break;
            case Visit.Looking:
                if (view.Enlarged is not null && screen != CollectionPictureScreen)
                {
                    SetScreen(CollectionPictureScreen);
                    WaitSeconds(2f, 2.4f);
                    break;
                }

                Do("putting the treat back", gestures.Tap(gestures.Near(eyes.ScreenCentre(), 40f)));
                visit = Visit.Leaving;
                WaitSeconds(0.8f, 1f);
                break;
            case Visit.Leaving:
                SetScreen(CollectionScreen);
                visit = Visit.Closing;
                goto case Visit.Closing;
            case Visit.Closing:
                if (!view.IsOpen || backTaps >= BackTries)
                {
                    visit = Visit.Done;
                    SetScreen(nameof(Game.Flow.SceneName.Initiallize));
                    WaitSeconds(1.2f, 1.6f);
                    break;
                }

                if (Centre(view.closeButton?.Node) is { } back)
                {
                    Do("leaving the collection", gestures.Tap(back));
                }

                backTaps++;
                WaitSeconds(0.8f, 1f);
                break;
            default:
                visit = Visit.Done;
                return false;
        }

        return true;
    }

    private static Vector2? Centre(Node? node)
    {
        if (!node.Alive() || !node!.ActiveInHierarchy || node.GetComponent<RectTransform>() is not { } rect)
        {
            return null;
        }

        var r = rect.GetWorldRect();
        return r.width > 1f && r.height > 1f ? r.center : null;
    }
}
