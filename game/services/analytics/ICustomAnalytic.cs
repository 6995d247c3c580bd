/// <summary>A receiver of the analytics hub: registers its handlers once, when the hub is created.</summary>
public interface ICustomAnalytic
{
    void RegisterTo(CustomAnalytics pool);
}
