using System.Text;

namespace Engine.Device;

/// <summary>One recorded call to a device or SDK stand-in, with its arguments in order.</summary>
public sealed class ServiceCall
{
    internal ServiceCall(string service, string name, KeyValuePair<string, object?>[] args, int frame, double realTime)
    {
        Service = service;
        Name = name;
        Args = args;
        Frame = frame;
        RealTime = realTime;
    }

    /// <summary>The stand-in: "vibrator", "notifications", "review", "haptics", "publisher", "analytics", "social".</summary>
    public string Service { get; }

    public string Name { get; }

    public IReadOnlyList<KeyValuePair<string, object?>> Args { get; }

    /// <summary>Frame count and real time since start-up when the call was made.</summary>
    public int Frame { get; }

    public double RealTime { get; }

    /// <summary>The argument of that name, or null.</summary>
    public object? this[string name]
    {
        get
        {
            foreach (var arg in Args)
            {
                if (arg.Key == name)
                {
                    return arg.Value;
                }
            }

            return null;
        }
    }

    public override string ToString()
    {
        var text = new StringBuilder().Append(Service).Append('.').Append(Name).Append('(');
        for (var i = 0; i < Args.Count; i++)
        {
            text.Append(i == 0 ? string.Empty : ", ").Append(Args[i].Key).Append('=').Append(Args[i].Value);
        }

        return text.Append(')').ToString();
    }
}
