/*
 * Gives SystemUrlOpener a delegate in place of the real process start, so no program is launched.
 * The delegate records the start request, counts calls or throws, and the tests compare that with
 * TryOpen's result and its failure text.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Velmar.Engine.Desktop.Tests;

/// <summary>The desktop link opener: what it asks the system to start, and what it refuses without starting anything.</summary>
public sealed class SystemUrlOpenerTests
{
    [Fact]
    public void A_web_link_goes_to_the_system_opener_as_its_one_argument_never_through_a_shell_line()
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemUrlOpener(info =>
        {
            started.Add(info);
            // A null process still counts as success, as the assertions on TryOpen show.
            return null;
        });

        // The query holds & and $(x), which a shell would interpret, so they must come through
        // unchanged.
        Assert.True(opener.TryOpen(new Uri("https://example.org/a?b=1&c=$(x)"), out var failure));

        Assert.Null(failure);
        var info = Assert.Single(started);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", info.FileName);
            Assert.False(info.UseShellExecute);
            Assert.Equal(["https://example.org/a?b=1&c=$(x)"], info.ArgumentList);
            // .NET refuses to start a process that has both Arguments and ArgumentList filled.
            Assert.Equal("", info.Arguments);
        }
        else
        {
            // Elsewhere the link itself is the file name, and shell execution lets the system
            // choose the program for it.
            Assert.True(info.UseShellExecute);
            Assert.Equal("https://example.org/a?b=1&c=$(x)", info.FileName);
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/")]
    [InlineData("mailto:someone@example.org")]
    public void Anything_but_an_http_link_is_refused_and_nothing_started(string url)
    {
        var started = 0;
        var opener = new SystemUrlOpener(_ =>
        {
            started++;
            return null;
        });

        Assert.False(opener.TryOpen(new Uri(url), out var failure));

        Assert.Equal(0, started);
        Assert.False(string.IsNullOrEmpty(failure));
    }

    [Fact]
    public void A_system_without_an_opener_reports_the_failure_instead_of_throwing()
    {
        // Process.Start throws this exception type when the program is missing; TryOpen has to
        // turn it into false and a message.
        var opener = new SystemUrlOpener(_ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(opener.TryOpen(new Uri("https://example.org/"), out var failure));

        Assert.Contains("could not be started", failure, StringComparison.Ordinal);
    }
}
