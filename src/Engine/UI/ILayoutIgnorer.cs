/*
 * Lets a component keep its object out of a parent group's placement.
 */
namespace Engine;

public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
