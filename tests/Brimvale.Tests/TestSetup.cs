/*
 * Registers the game's record types as soon as the test assembly loads, so that any test can save
 * and load them.
 */
using System.Runtime.CompilerServices;
using CorvaneLib.Tavikstore.UserTypes;

namespace Brimvale.Tests;

internal static class TestSetup
{
#pragma warning disable CA2255 // The test program sets the game's one user-type loader before any test runs, as the game does at start-up.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void InstallUserTypes() => TavikUserTypesLoader.Install();
}
