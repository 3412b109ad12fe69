namespace Tessara.Desktop.Tests;

/// <summary>The window tests' pictures: copied to the folder TESSARA_SMOKE_SCREENSHOTS names, when it names one, and checked for a drawn frame.</summary>
internal static class KeptScreenshots
{
    private const string KeepFolderVariable = "TESSARA_SMOKE_SCREENSHOTS";

    /// <summary>Copies the picture to the keep folder, when one is named.</summary>
    public static void Keep(string shot)
    {
        if (Environment.GetEnvironmentVariable(KeepFolderVariable) is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
        }
    }

    /// <summary>Copies each picture to the keep folder and fails when one has too few colours to be a drawn frame.</summary>
    public static void KeepAndCheck(IEnumerable<string> shots, int minimumColours = 300)
    {
        foreach (var shot in shots)
        {
            Keep(shot);
            var colours = Screenshot.Load(shot).DistinctColours();
            Assert.True(colours > minimumColours, $"{Path.GetFileName(shot)} has only {colours} colours: the frame looks blank.");
        }
    }
}
