/*
 * Holds memory size and network state as plain settable values, given by the caller or probed once
 * by FromMachine, so a later change on the machine shows only if someone sets it.
 */
using System.Net.NetworkInformation;

namespace Drover.Engine;

/// <summary>Facts about the device the game runs on.</summary>
public sealed class DeviceInfo
{
    public DeviceInfo(int memoryMb, bool internetReachable)
    {
        MemoryMb = memoryMb;
        InternetReachable = internetReachable;
    }

    /// <summary>Device memory in MB.</summary>
    public int MemoryMb { get; set; }

    public bool InternetReachable { get; set; }

    /// <summary>The machine's real facts: total memory, and whether any network other than loopback is up.</summary>
    public static DeviceInfo FromMachine() => new(MachineMemoryMb(), MachineOnline());

    public static int MachineMemoryMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
                if (line.StartsWith("MemTotal:", StringComparison.Ordinal))
                {
                    // The line pads its figure with spaces, hence the dropped empty entries:
                    // "MemTotal:   16384000 kB" gives 16000 MB.
                    var kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
                    return (int)(kb / 1024);
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        // Reached when the file is missing or unreadable or has no MemTotal line; the runtime's
        // figure can be below physical memory, as under a container limit.
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    public static bool MachineOnline()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return false;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
        }
        catch (NetworkInformationException) { }
        // A failed query also ends here and counts as offline.
        return false;
    }
}
