/*
 * Finds a routine method by reflection, searching from the owner's runtime type up through its
 * base types, and calls it to get the IEnumerator a task steps through.
 */
using System.Collections;
using System.Reflection;

namespace Platform.Tasks;

/// <summary>Finds a routine method by name, as starting a task by name needs.</summary>
internal static class TaskMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static IEnumerator Invoke(object owner, string methodName, object? argument)
    {
        for (var type = owner.GetType(); type != null; type = type.BaseType)
        {
            // DeclaredOnly limits each pass to one type's own methods, so a derived match wins and
            // private methods of base types are still found.
            foreach (var method in type.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (method.Name != methodName || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType)) continue;
                var parameters = method.GetParameters();
                if (parameters.Length == 0 && argument == null)
                    return (IEnumerator)method.Invoke(owner, null)!;
                // A null argument also fits a one-parameter method, which then receives null.
                if (parameters.Length == 1 && (argument == null || parameters[0].ParameterType.IsInstanceOfType(argument)))
                    return (IEnumerator)method.Invoke(owner, new[] { argument })!;
            }
        }
        throw new MissingMethodException(owner.GetType().Name, methodName);
    }
}
