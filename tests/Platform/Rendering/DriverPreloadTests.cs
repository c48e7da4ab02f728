using Dogfight.Platform.Backends.Raylib;

namespace Dogfight.Tests.Platform.Rendering;

/// <summary>
/// The software driver loaded ahead of the window must be the file the GL libraries will load:
/// a driver search path that is set is the only place looked in (a second copy of the driver
/// and its LLVM would cost tens of megabytes).
/// </summary>
public class DriverPreloadTests
{
    [Theory]
    [InlineData("{with}", true)]
    [InlineData("{without}:{with}", true)]
    [InlineData(" {with} ", true)]
    [InlineData("{without}", false)]
    public void TheDriverSearchPathIsTheOnlyPlaceLookedIn(string searchPath, bool found)
    {
        string root = Directory.CreateTempSubdirectory("dogfight-dri-").FullName;
        try
        {
            string with = Directory.CreateDirectory(Path.Combine(root, "with")).FullName;
            string without = Directory.CreateDirectory(Path.Combine(root, "without")).FullName;
            File.WriteAllBytes(Path.Combine(with, "swrast_dri.so"), new byte[] { 0x7f });
            string path = searchPath.Replace("{with}", with).Replace("{without}", without);

            string? driver = DriverPreload.SoftwareDriver(path);

            Assert.Equal(found ? Path.Combine(with, "swrast_dri.so") : null, driver);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
