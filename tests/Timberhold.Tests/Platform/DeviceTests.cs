/*
 * Checks two decisions of the system device: which links may be handed to the desktop's opener,
 * and what kind of network the machine has. Both are made by static functions, LinkOpening and
 * Classify, that return a value from their input, so the tests neither launch a program nor depend
 * on the host's adapters. Only the last test asks the real machine.
 */
using System.Net;
using System.Net.NetworkInformation;

namespace Timberhold.Tests.Platform;

public sealed class DeviceTests
{
    /// <summary>
    /// Scheme and host become lower case, and spaces, quotes and backticks are percent-encoded.
    /// Characters such as ; and $( stay as they are, since the address is passed as a single
    /// argument and no shell parses it.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/timberhold", "https://example.com/timberhold")]
    [InlineData("HTTP://Example.com/a b?q=1&r=2", "http://example.com/a%20b?q=1&r=2")]
    [InlineData("https://example.com/\"; rm -rf ~ #", "https://example.com/%22;%20rm%20-rf%20~%20#")]
    [InlineData("https://example.com/$(reboot)`id`", "https://example.com/$(reboot)%60id%60")]
    public void Web_links_go_to_the_opener_as_one_normalised_argument_without_a_shell(string url, string argument)
    {
        var start = SystemDevice.LinkOpening(url)!;

        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal(new[] { argument }, start.ArgumentList);
        // ProcessStartInfo accepts either ArgumentList or Arguments, and Process.Start throws if
        // both are filled.
        Assert.Equal("", start.Arguments);
    }

    /// <summary>
    /// A bare path such as /etc/passwd parses as an absolute file address on Unix, so being
    /// absolute is not enough: the scheme has to be checked too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com")]
    [InlineData("--help")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("steam://run/1")]
    public void Anything_but_an_absolute_http_or_https_address_is_refused(string url)
    {
        Assert.Null(SystemDevice.LinkOpening(url));

        // A refusal returns false and writes exactly one line to the given writer, instead of
        // throwing.
        var errors = new StringWriter();
        Assert.False(new SystemDevice(errors).OpenLink(url));
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private static InterfaceState Interface(NetworkInterfaceType type, OperationalStatus status, params string[] addresses) =>
        new(type, status, addresses.Select(IPAddress.Parse).ToList());

    /// <summary>
    /// An interface counts only if it is up, is not loopback and has an address beyond the
    /// link-local fe80 range. A mobile interface alone gives ViaMobileData, but a usable wired one
    /// beside it wins.
    /// </summary>
    public static TheoryData<InterfaceState[], NetworkReachability> Machines() => new()
    {
        { [], NetworkReachability.NotReachable },
        { [Interface(NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1", "::1")], NetworkReachability.NotReachable },
        { [Interface(NetworkInterfaceType.Ethernet, OperationalStatus.Down, "192.168.1.20")], NetworkReachability.NotReachable },
        { [Interface(NetworkInterfaceType.Ethernet, OperationalStatus.Up)], NetworkReachability.NotReachable },
        { [Interface(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "fe80::1")], NetworkReachability.NotReachable },
        { [Interface(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "fe80::1", "10.0.0.5")], NetworkReachability.ViaLocalNetwork },
        { [Interface(NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1"), Interface(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "2001:db8::5")], NetworkReachability.ViaLocalNetwork },
        { [Interface(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, "100.64.0.7")], NetworkReachability.ViaMobileData },
        { [Interface(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, "100.64.0.7"), Interface(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "192.168.1.20")], NetworkReachability.ViaLocalNetwork },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void An_interface_that_is_up_with_a_usable_non_loopback_address_is_a_local_network(InterfaceState[] interfaces, NetworkReachability expected)
    {
        Assert.Equal(expected, SystemDevice.Classify(interfaces));
    }

    [Fact]
    public void This_machines_reachability_can_be_asked_from_several_threads_at_once()
    {
        var device = new SystemDevice();
        var answers = new NetworkReachability[8];

        // Each iteration writes its own slot, so the array needs no lock. The answer depends on
        // the machine, so only agreement between the calls is asserted.
        Parallel.For(0, answers.Length, i => answers[i] = device.Reachability);

        Assert.Single(answers.Distinct());
    }
}
