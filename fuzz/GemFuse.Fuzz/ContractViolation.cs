namespace GemFuse.Fuzz;

/// <summary>A finding: the loader did something other than load the input or refuse it with one clear error.</summary>
internal sealed class ContractViolation : Exception
{
    public ContractViolation()
    {
    }

    public ContractViolation(string message)
        : base(message)
    {
    }

    public ContractViolation(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
