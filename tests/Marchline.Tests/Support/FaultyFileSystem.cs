using Marchline.Game;

namespace Marchline.Tests;

/// <summary>The real file system, with one chosen step failing the way a full disk or a locked file fails.</summary>
internal sealed class FaultyFileSystem(IFileSystem inner) : IFileSystem
{
    /// <summary>The name of the operation that throws, or none.</summary>
    public string? FailingStep { get; set; }

    public string PersistentDataPath => inner.PersistentDataPath;

    public bool Exists(string path)
    {
        Fail(nameof(Exists));
        return inner.Exists(path);
    }

    public byte[] ReadAllBytes(string path)
    {
        Fail(nameof(ReadAllBytes));
        return inner.ReadAllBytes(path);
    }

    public void WriteAllBytes(string path, byte[] bytes)
    {
        Fail(nameof(WriteAllBytes));
        inner.WriteAllBytes(path, bytes);
    }

    public void CreateDirectory(string path)
    {
        Fail(nameof(CreateDirectory));
        inner.CreateDirectory(path);
    }

    public void WriteAndFlush(string path, byte[] bytes)
    {
        if (FailingStep == nameof(WriteAndFlush))
        {
            // Half the bytes reach the temporary file before the disk fills up.
            inner.WriteAndFlush(path, bytes[..(bytes.Length / 2)]);
        }
        Fail(nameof(WriteAndFlush));
        inner.WriteAndFlush(path, bytes);
    }

    public void Replace(string sourcePath, string destinationPath, string? backupPath)
    {
        Fail(nameof(Replace));
        inner.Replace(sourcePath, destinationPath, backupPath);
    }

    public void MoveAside(string path, string newPath)
    {
        Fail(nameof(MoveAside));
        inner.MoveAside(path, newPath);
    }

    private void Fail(string step)
    {
        if (FailingStep == step)
        {
            throw new IOException($"{step} failed: no space left on device");
        }
    }
}
