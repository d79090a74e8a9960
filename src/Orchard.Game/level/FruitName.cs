/*
 * Names the fruit kinds that key the catalogue and match level objectives.
 */
namespace Orchard.Game;

public enum FruitName
{
    Apple = 0,
    Banana = 1,
    Coconut = 2,
    Eggplant = 3,
    Lemon = 4,
    Tomato = 5,
}
