/*
 * Runs the play-through inherited from PlacingPlayThrough on three scenes; each class supplies
 * only its controller, model and scene.
 */
using Qex;

namespace Playroom.Tests.game.minigames;

public sealed class KitchenPlayTests() : PlacingPlayThrough<KitchenController, KitchenModel>(Scenes.Kitchen);

public sealed class PresentsPlayTests() : PlacingPlayThrough<PresentsController, PresentsModel>(Scenes.Presents);

public sealed class GeometryPlayTests() : PlacingPlayThrough<GeometryController, GeometryModel>(Scenes.Geometry);
