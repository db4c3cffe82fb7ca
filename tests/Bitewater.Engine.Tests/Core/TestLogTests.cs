/*
 * Drives TestLog by hand: a test writes to Log, may declare a line with Allow or Expect, and then
 * calls VerifyLogged or EndTest through Record.Exception, which turns the failure into a value to
 * check. VerifyLogged objects to undeclared warnings and errors, and EndTest to an Expect that
 * nothing met.
 */
using Bitewater.Engine;
using Xunit.Sdk;

namespace Bitewater.Engine.Tests.Core;

/// <summary>The loud-log check itself: it must fail on a stray line and on a declaration never met.</summary>
public class TestLogTests
{
    [Theory]
    [InlineData(LogLevel.Warning, null, true)]
    [InlineData(LogLevel.Error, null, true)]
    [InlineData(LogLevel.Warning, "disk is full", false)]
    [InlineData(LogLevel.Error, "disk is full", true)] // a declared warning does not cover an error
    [InlineData(LogLevel.Warning, "disk is FULL", true)] // ordinal, case-sensitive
    public void An_undeclared_warning_or_error_fails_the_test(LogLevel level, string? declared, bool fails)
    {
        // Declares a warning whatever the level under test, so the Error row fails although its
        // text matches. The text need only be part of the line: "disk is full" covers "Saver >
        // disk is full".
        if (declared is not null) TestLog.Allow(LogLevel.Warning, declared, "checked here");
        Log.Write(level, "Saver > disk is full");
        var e = Record.Exception(TestLog.VerifyLogged);
        if (fails) Assert.Contains("Saver > disk is full", Assert.IsType<XunitException>(e).Message);
        else Assert.Null(e);
    }

    [Fact]
    public void A_declaration_that_nothing_meets_fails_the_test()
    {
        TestLog.Expect(LogLevel.Error, "never said");
        var e = Assert.IsType<XunitException>(Record.Exception(TestLog.EndTest));
        Assert.Contains("never said", e.Message);
    }

    [Fact]
    public void Info_lines_need_no_declaration_and_cannot_be_declared()
    {
        Log.Info("Saver > all good");
        TestLog.VerifyLogged();
        Assert.Throws<ArgumentException>(() => TestLog.Expect(LogLevel.Info, "all good"));
    }
}
