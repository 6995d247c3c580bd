using Engine;
using Korvalet;

/// <summary>The rating screen: its rate button opens the store page (remembered as rated) and hides the screen.</summary>
public sealed class RateScreen : Behaviour
{
    public const string HIDE_EVENT = "HideRatingScreen";

    public void OnRateButton()
    {
        var rating = AppRating.GetInstance();
        if (rating == null)
        {
            Log.Warning("RateScreen: no rating prompt to open the store page with");
        }
        else
        {
            rating.RateOnStorePage();
        }

        UiEvents.Send(HIDE_EVENT);
    }
}
