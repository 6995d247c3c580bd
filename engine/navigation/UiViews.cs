namespace Engine;

/// <summary>Looks up the current world's views by category and name.</summary>
public static class UiViews
{
    /// <summary>The first view registered with this category and name, or null.</summary>
    public static UiView? Find(string category, string viewName) => System.Find(category, viewName);

    /// <summary>The first view with this category and name; fails when there is none.</summary>
    public static UiView Get(string category, string viewName) =>
        System.Find(category, viewName) ?? throw new KeyNotFoundException($"No view '{viewName}' in category '{category}'");

    /// <summary>The views of a category, in registration order.</summary>
    public static List<UiView> InCategory(string category)
    {
        var list = new List<UiView>();
        System.FindAll(category, list);
        return list;
    }

    public static IReadOnlyList<UiView> All => System.Views;

    private static UiNavigationSystem System => World.Require().GetSystem<UiNavigationSystem>();
}
