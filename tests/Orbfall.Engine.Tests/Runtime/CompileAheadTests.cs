using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Runtime;

/// <summary>Methods compiled ahead of their first call, without calling them.</summary>
public class CompileAheadTests
{
    [Fact]
    public async Task ATypeSMethodsAreCompiledOnceAndGenericOnesAreLeftForTheirFirstCall()
    {
        Assert.True(CompileAhead.Compile([typeof(Transform), typeof(DelayedCalls)]) > 20);
        // Open generic types and methods need their arguments: nothing is compiled, nothing fails.
        Assert.Equal(0, CompileAhead.Compile([typeof(List<>), typeof(LiveSet<>)]));
        // A type handed over twice is compiled once per process.
        await CompileAhead.Start(typeof(Entity));
        Assert.True(CompileAhead.Start(typeof(Entity)).IsCompleted);
        await CompileAhead.WhenDone();
    }
}
