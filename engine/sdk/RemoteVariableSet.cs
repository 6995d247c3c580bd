namespace Engine.Sdk;

/// <summary>The remote variables found for a class name, in declaration order, overrides applied.</summary>
public sealed class RemoteVariableSet
{
    internal RemoteVariableSet(Type? @class, IReadOnlyList<RemoteVariable> variables)
    {
        Class = @class;
        Variables = variables;
    }

    /// <summary>The generated class, or null when no loaded assembly has it.</summary>
    public Type? Class { get; }

    public IReadOnlyList<RemoteVariable> Variables { get; }

    /// <summary>The variable of exactly this name, or null.</summary>
    public RemoteVariable? Find(string name)
    {
        foreach (var variable in Variables)
        {
            if (variable.Name == name)
            {
                return variable;
            }
        }

        return null;
    }
}
