namespace Tessara.Engine.Platform;

/// <summary>
/// Whole-file writes that a crash or power loss cannot leave half done: the content goes to a temporary file in
/// the same folder, is flushed to the disk, and then takes the target's place in one rename.
/// </summary>
internal static class AtomicFile
{
    private const string TempSuffix = ".tmp";
    private const string BadSuffix = ".bad";

    /// <summary>Files readable and writable by their owner only, where the platform has such modes.</summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Replaces <paramref name="path"/> with <paramref name="content"/>.</summary>
    /// <param name="beforeReplace">Called with the finished temporary file just before the rename (tests interrupt here).</param>
    public static void Write(string path, ReadOnlySpan<byte> content, Action<string>? beforeReplace = null)
    {
        var temp = WriteTemp(path, content);
        try
        {
            beforeReplace?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Creates <paramref name="path"/> with <paramref name="content"/> unless it exists; false when it did.</summary>
    public static bool TryCreate(string path, ReadOnlySpan<byte> content)
    {
        var temp = WriteTemp(path, content);
        try
        {
            if (File.Exists(path))
                return false;
            File.Move(temp, path, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process created it between the check and the rename.
            return false;
        }
        finally
        {
            TryDelete(temp);
        }
    }

    private static string WriteTemp(string path, ReadOnlySpan<byte> content)
    {
        var temp = $"{path}.{Guid.NewGuid():N}{TempSuffix}";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        try
        {
            using var stream = new FileStream(temp, options);
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        return temp;
    }

    /// <summary>Deletes temporary files that an interrupted write of <paramref name="path"/> left behind; returns how many.</summary>
    public static int DeleteStrayTemps(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder))
            return 0;
        var count = 0;
        foreach (var stray in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".*" + TempSuffix))
        {
            if (TryDelete(stray))
                count++;
        }
        return count;
    }

    /// <summary>
    /// Moves an unreadable file out of the way as "name.bad" (or "name.1.bad", "name.2.bad", ... when taken) so
    /// that nothing is lost; returns the new path, or null when it could not be moved.
    /// </summary>
    public static string? SetAside(string path)
    {
        for (var n = 0; n < 10_000; n++)
        {
            var target = n == 0 ? path + BadSuffix : $"{path}.{n}{BadSuffix}";
            if (File.Exists(target))
                continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken meanwhile: try the next number.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
