using Engine;

namespace Korvalet.Internal.Strumel.Basics;

public static class StrumelBasicsSetup
{
    /// <summary>Boot step: with <see cref="StrumelBasicsSettings.maximizeFrameRate"/>, vertical sync off and 60 frames per second.</summary>
    [BootEvent(int.MinValue + 1)]
    public static void OptimizeFrameRate()
    {
        if (!StrumelBasicsSettings.GetOrDefault().maximizeFrameRate)
        {
            return;
        }

        App.VSync = false;
        App.TargetFrameRate = 60;
    }
}
