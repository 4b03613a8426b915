"""Brindlemoor stages as Gymnasium-style environments, one game process per environment.

Each environment starts the game with ``--env-server`` and speaks the protocol of PROTOCOL.md with it (JSON
lines, the board's answers as binary frames unless ``answers="compact"``). Observations are the one-hot board (8 values per cell of the fixed 9 x 11 frame every stage stands
in, all 0 where the board has no cell), actions the agent's command numbers in that frame (swaps and taps);
``action_masks()`` tells which commands the board would take as a move. The spaces are the same for every
stage, so one policy plays them all and a vector environment may hold different stages. ``layout="board"``
gives the older numbering on each board's own rectangle, whose sizes change with the stage. Works with NumPy
alone; when ``gymnasium`` is installed its spaces are used and the class derives from ``gymnasium.Env``.
"""

import json
import os
import shlex
import struct
import subprocess

import numpy as np

from . import spaces

try:  # pragma: no cover - depends on what is installed
    import gymnasium as _gym

    _EnvBase = _gym.Env
except ImportError:  # gymnasium is optional
    _EnvBase = object

REPO_ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
CELL_VALUES = 8


LAYOUTS = ("frame", "board")
# How the game writes the board's answers: "binary" frames (the package's default: the cheapest to read) or
# "compact" JSON lines (one digit a cell and a command).
ANSWER_FORMS = ("binary", "compact")


class ProtocolError(RuntimeError):
    """The game answered with an error, or not at all. ``answer`` is the error answer, when there was one."""

    def __init__(self, message, answer=None):
        super().__init__(message)
        self.answer = answer or {}

    @property
    def episode_over(self):
        """For a refused reset: whether the episode that was running has ended with it (else it goes on)."""
        return bool(self.answer.get("episode_over", True))


def default_command():
    """How to start one environment server: $BRINDLEMOOR_ENV_COMMAND, else the most recently built program."""
    override = os.environ.get("BRINDLEMOOR_ENV_COMMAND")
    if override:
        return shlex.split(override)
    built = [os.path.join(REPO_ROOT, "src", "Desktop", "bin", config, "net10.0", "Brindlemoor.dll")
             for config in ("Release", "Debug")]
    built = [dll for dll in built if os.path.exists(dll)]
    if built:
        return ["dotnet", max(built, key=os.path.getmtime), "--env-server"]
    raise FileNotFoundError(
        "the game is not built: run `dotnet build src/Desktop -c Release` in the repository, "
        "or set BRINDLEMOOR_ENV_COMMAND")


# The garbage collector a game process serving an environment runs with, unless the caller's environment says
# otherwise: the server collector with one heap, not bound to a core (a trainer runs one process per core), and no
# background collection. Starting an episode leaves about a megabyte of short-lived objects; the desktop
# collector's small young generation would collect them dozens of times a second at milliseconds each.
SERVER_COLLECTOR = {
    "DOTNET_gcServer": "1",
    "DOTNET_GCHeapCount": "1",
    "DOTNET_GCNoAffinitize": "1",
    "DOTNET_gcConcurrent": "0",
}


def server_environment(base=None):
    """The process environment for a game process: ``base`` (default: this one's) with SERVER_COLLECTOR's
    settings wherever ``base`` does not set them itself."""
    env = dict(os.environ if base is None else base)
    for key, value in SERVER_COLLECTOR.items():
        env.setdefault(key, value)
    return env


class ServerProcess:
    """One game process answering requests; requests may be sent ahead of reading their answers."""

    def __init__(self, command=None, log_path=None):
        self.command = list(command or default_command())
        self._log = open(log_path, "ab") if log_path else subprocess.DEVNULL
        self._proc = subprocess.Popen(
            self.command, stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=self._log,
            env=server_environment())
        self._out = self._proc.stdout

    def send(self, request):
        self.send_line((json.dumps(request, separators=(",", ":")) + "\n").encode("utf-8"))

    def send_step(self, action):
        """The step request, written out without the JSON encoder (the request a trainer sends most)."""
        self.send_line(b'{"cmd":"step","action":%d}\n' % int(action))

    def send_line(self, line):
        try:
            self._proc.stdin.write(line)
            self._proc.stdin.flush()
        except (BrokenPipeError, OSError) as e:
            raise ProtocolError(f"the game process has ended ({self._proc.poll()})") from e

    def receive(self):
        first = self._out.read(1)
        if not first:
            raise ProtocolError(f"the game process gave no answer (exit code {self._proc.poll()})")
        if first == b"B":  # a binary frame: its payload's length, then the payload
            head = self._out.read(4)
            payload = self._out.read(_LENGTH.unpack(head)[0]) if len(head) == 4 else b""
            if len(head) < 4 or len(payload) < _LENGTH.unpack(head)[0]:
                raise ProtocolError(f"the game process ended within an answer (exit code {self._proc.poll()})")
            return binary_answer(payload)
        answer = json.loads(first + self._out.readline())
        if "error" in answer:
            raise ProtocolError(answer["error"], answer)
        return answer

    def ask(self, request):
        self.send(request)
        return self.receive()

    def close(self):
        if self._proc.poll() is None:
            try:
                self.ask({"cmd": "close"})
            except (ProtocolError, ValueError):
                pass
            try:
                self._proc.wait(timeout=10)
            except subprocess.TimeoutExpired:
                self._proc.kill()
                self._proc.wait()
        for f in (self._proc.stdin, self._proc.stdout):
            if f:
                f.close()
        if self._log is not subprocess.DEVNULL:
            self._log.close()


# The one-hot rows of the compact answer's digits, looked up by the character's code: "0".."7" give one 1 each,
# "8" (a frame cell that is no cell of the board) gives all 0.
_ONE_HOT = np.zeros((256, CELL_VALUES), dtype=np.int8)
_ONE_HOT[ord("0"):ord("0") + CELL_VALUES] = np.eye(CELL_VALUES, dtype=np.int8)


_LENGTH = struct.Struct("<I")
_GOAL_COUNT = struct.Struct("<i")
# The binary payload's head (PROTOCOL.md): version, kind, flags, result; stage, seed; width, height, action count,
# valid actions; decisions, frames, moves left, moves used; reward, episode reward; goal count.
_BINARY_HEAD = struct.Struct("<BBBBiiHHHHiiiiddB")
_RESULTS = (None, "clear", "fail")


def binary_answer(payload):
    """A binary frame's payload as the answer dict the JSON forms give (``cells`` as the values 0..8, the mask as
    a boolean array); raises ProtocolError for a payload that does not hold what its head says."""
    try:
        (version, kind, flags, result, stage, seed, width, height, action_count, valid_actions, decisions, frames,
         moves_left, moves_used, reward, episode_reward, goal_count) = _BINARY_HEAD.unpack_from(payload)
        at = _BINARY_HEAD.size
        cells = np.frombuffer(payload, np.uint8, width * height, at)
        at += width * height
        mask = np.frombuffer(payload, np.uint8, action_count, at).astype(bool)
        at += action_count
        goals = {}
        for _ in range(goal_count):
            n = payload[at]
            name = payload[at + 1:at + 1 + n].decode("ascii")
            goals[name] = _GOAL_COUNT.unpack_from(payload, at + 1 + n)[0]
            at += 5 + n
    except (struct.error, ValueError, IndexError, UnicodeDecodeError) as e:
        raise ProtocolError(f"a binary answer that does not read: {e}") from e
    if version != 1:
        raise ProtocolError(f"binary answers of version {version} are not known")
    answer = {"cells": cells, "action_mask": mask, "info": {
        "stage": stage, "seed": seed, "layout": "board" if flags & 8 else "frame", "width": width, "height": height,
        "cell_values": CELL_VALUES, "action_count": action_count, "valid_actions": valid_actions,
        "decisions": decisions, "frames": frames, "moves_left": moves_left, "moves_used": moves_used,
        "valid_move": bool(flags & 4), "result": _RESULTS[result] if result < len(_RESULTS) else None,
        "episode_reward": episode_reward, "goals": goals}}
    if kind == 1:  # the answer to a step
        answer["reward"], answer["terminated"], answer["truncated"] = reward, bool(flags & 1), bool(flags & 2)
    return answer


def _codes(text):
    return np.frombuffer(text.encode("ascii"), dtype=np.uint8)


# The same rows by the cell's value 0..8 (a binary answer's cells).
_ONE_HOT_BY_VALUE = _ONE_HOT[ord("0"):ord("0") + CELL_VALUES + 1]


def _observation(answer):
    cells = answer.get("cells")
    if isinstance(cells, np.ndarray):  # the binary answer: one value a cell
        return _ONE_HOT_BY_VALUE[cells].reshape(-1)
    if cells is not None:  # the compact answer: one digit a cell
        return _ONE_HOT[_codes(cells)].reshape(-1)
    return np.asarray(answer["observation"], dtype=np.int8)


def _mask(answer):
    mask = answer["action_mask"]
    if isinstance(mask, np.ndarray):  # the binary answer
        return mask
    if isinstance(mask, str):  # the compact answer: one digit a command ("0" and "1" differ in the lowest bit)
        return (_codes(mask) & 1).view(np.bool_)
    return np.asarray(mask, dtype=bool)


class BrindlemoorEnv(_EnvBase):
    """One stage of the game as an environment.

    ``reset(seed=..., options={"stage": N})`` starts a stage afresh (the seed fixes the board's random draws;
    without one the environment counts its own seeds on from ``seed``), ``step(action)`` returns
    ``(observation, reward, terminated, truncated, info)``. Rewards are the game's training agent's own:
    +0.3 for a move that counted, -0.2 for one the board refused (the board is then unchanged).
    ``info`` carries the board's state (``moves_left``, ``moves_used``, ``goals``, ``result``, ...) and the
    ``action_mask``. In the frame layout (the default) ``observation_space`` and ``action_space`` are the same
    for every stage; in the board layout they follow the board of the last reset.
    """

    metadata = {"render_modes": []}

    def __init__(self, stage=1, seed=1, max_decisions=None, command=None, log_path=None, layout="frame",
                 answers="binary"):
        if layout not in LAYOUTS:
            raise ValueError(f"layout must be one of {LAYOUTS}")
        if answers not in ANSWER_FORMS:
            raise ValueError(f"answers must be one of {ANSWER_FORMS}")
        self.stage = int(stage)
        self.layout = layout
        self.answers = answers
        self._next_seed = int(seed)
        self._max_decisions = max_decisions
        self._server = ServerProcess(command, log_path)
        self._mask = None
        self._done = True
        self._commands = None
        self.width = self.height = None
        # The spaces are known once a stage is open.
        first = self._reset_request(self._next_seed)
        self._pending_first = first

    # ---- protocol ----

    def _reset_request(self, seed):
        self._send_reset(seed)
        return self._receive_reset()

    # A reset in two halves, so that a vector of environments can send all its resets before reading any answer.
    def _send_reset(self, seed, stage=None):
        request = {"cmd": "reset", "stage": self.stage if stage is None else int(stage), "seed": int(seed),
                   "compact": True, "layout": self.layout}
        if self.answers == "binary":
            request["binary"] = True
        if self._max_decisions is not None:
            request["max_decisions"] = int(self._max_decisions)
        self._server.send(request)

    def _receive_reset(self):
        try:
            answer = self._server.receive()
        except ProtocolError as e:
            if e.episode_over:  # the running episode went with the refused stage
                self._done = True
                self._mask = np.zeros_like(self._mask) if self._mask is not None else None
            raise
        return self._take_reset(answer)

    def _take_reset(self, answer):
        """Takes in the answer to a reset sent earlier."""
        self._mask = _mask(answer)
        self._done = False
        self.stage = int(answer["info"]["stage"])
        self._take_sizes(answer["info"])
        return answer

    def _take_sizes(self, info):
        """The spaces of the board just opened: unchanged in the frame layout, the board's in the board layout."""
        size = (info["width"], info["height"], info["action_count"])
        if self.width is not None and size == (self.width, self.height, self.action_space.n):
            return
        if self.width is not None and self.layout == "frame":
            raise ProtocolError(f"the frame layout changed size: {size}")
        self.width, self.height = info["width"], info["height"]
        self.action_space = spaces.discrete(info["action_count"])
        self.observation_space = spaces.multi_binary(self.width * self.height * CELL_VALUES)
        self._commands = None

    def _begin_reset(self, seed=None, stage=None):
        """Sends the reset of ``reset(seed)``; the answer is read by ``_end_reset``."""
        if seed is None and stage is None and self._pending_first is not None:
            return  # the constructor already opened the stage with this seed
        if seed is None:
            seed = self._next_seed + 1
        self._send_reset(seed, stage)
        self._next_seed = int(seed)
        self._pending_first = False

    def _end_reset(self):
        answer = self._pending_first if self._pending_first else self._receive_reset()
        self._pending_first = None
        info = dict(answer["info"])
        info["action_mask"] = self._mask
        return _observation(answer), info

    def reset(self, seed=None, options=None):
        stage = None
        if options and "stage" in options:
            stage = int(options["stage"])
            self._pending_first = None
        self._begin_reset(seed, stage)
        return self._end_reset()

    def step(self, action):
        if self._done:
            raise ProtocolError("the episode is over: reset first")
        self._pending_first = None
        self._server.send_step(action)
        return self._take_step(self._server.receive())

    def _take_step(self, answer):
        self._mask = _mask(answer)
        terminated, truncated = bool(answer["terminated"]), bool(answer["truncated"])
        self._done = terminated or truncated
        info = dict(answer["info"])
        info["action_mask"] = self._mask
        return _observation(answer), float(answer["reward"]), terminated, truncated, info

    def action_masks(self):
        """The commands the board would take as a move now (True), as maskable trainers expect."""
        return self._mask.copy()

    def command_cells(self):
        """What each command does, as the game numbers them: an (action_count, 4) array of the cells it names,
        (column, row) of the cell moved from and of the cell moved to, counted in the layout's rectangle from its
        top-left cell; a tap names its cell twice. Commands from ``tap_start()`` on are taps."""
        if self._commands is None:
            answer = self._server.ask({"cmd": "layout"})
            self._commands = np.asarray(answer["commands"], dtype=np.int64).reshape(-1, 4)
            self._tap_start = int(answer["tap_start"])
        return self._commands

    def tap_start(self):
        """The first tap command; every command below it is a swap."""
        self.command_cells()
        return self._tap_start

    def hint_action(self):
        """The game's own hint (its strongest simple policy), or a random allowed command."""
        return int(self._server.ask({"cmd": "hint"})["action"])

    def close(self):
        if self._server is not None:
            self._server.close()
            self._server = None

    def __del__(self):
        try:
            self.close()
        except Exception:  # interpreter shutdown
            pass


class VectorEnv:
    """N environments, each its own game process, stepped together.

    Requests go to every process before any answer is read, so the games play at the same time (steps
    and resets alike). An environment whose episode ended is reset at once (with its next seed); its last
    observation and info are kept in ``info["final_observation"]`` and ``info["final_info"]`` of that slot.
    ``stage`` is one stage or a list of them: with a list, slot i starts on ``stage[i % len]`` and each slot moves on
    through the list, one stage further for every episode it finishes, so every stage of the list is played. In
    the frame layout every stage shares one action and observation space; the board layout takes one stage only.
    """

    def __init__(self, num_envs, stage=1, seed=1, max_decisions=None, command=None, layout="frame", answers="binary"):
        self.num_envs = int(num_envs)
        self.stages = [int(s) for s in (stage if isinstance(stage, (list, tuple)) else [stage])]
        if not self.stages:
            raise ValueError("no stage to play")
        if layout != "frame" and len(set(self.stages)) > 1:
            raise ValueError("different stages play together only in the frame layout (their boards differ in size)")
        self._stage_index = [i % len(self.stages) for i in range(self.num_envs)]
        self.envs = []
        try:
            for i in range(self.num_envs):
                self.envs.append(BrindlemoorEnv(self.stages[self._stage_index[i]], seed + 1000 * i, max_decisions,
                                                command, layout=layout, answers=answers))
        except BaseException:
            self.close()
            raise
        self.single_action_space = self.envs[0].action_space
        self.single_observation_space = self.envs[0].observation_space

    def _next_stage(self, i):
        """The stage slot i plays next (one further through the list)."""
        self._stage_index[i] = (self._stage_index[i] + 1) % len(self.stages)
        return self.stages[self._stage_index[i]]

    def reset(self, seed=None):
        for i, env in enumerate(self.envs):
            env._begin_reset(None if seed is None else seed + 1000 * i)
        obs, infos = zip(*(env._end_reset() for env in self.envs))
        return np.stack(obs), list(infos)

    def step(self, actions):
        self.step_async(actions)
        return self.step_wait()

    def step_async(self, actions):
        """Sends every environment its action; the games play while the caller does something else."""
        actions = np.asarray(actions).reshape(self.num_envs)
        for env, a in zip(self.envs, actions):
            env._server.send_step(a)

    def step_wait(self):
        """The answers to ``step_async``'s actions, as ``step`` returns them."""
        obs = []
        rewards = np.zeros(self.num_envs, dtype=np.float32)
        terminated = np.zeros(self.num_envs, dtype=bool)
        truncated = np.zeros(self.num_envs, dtype=bool)
        infos = []
        for i, env in enumerate(self.envs):
            o, rewards[i], terminated[i], truncated[i], info = env._take_step(env._server.receive())
            if env._done:
                stage = self._next_stage(i) if len(self.stages) > 1 else None
                env._begin_reset(env._next_seed + 1, stage)
            obs.append(o)
            infos.append(info)
        # The finished episodes' next ones were asked for together; their answers are read now.
        for i, env in enumerate(self.envs):
            if terminated[i] or truncated[i]:
                final_o, final_info = obs[i], infos[i]
                obs[i], infos[i] = env._end_reset()
                infos[i]["final_observation"], infos[i]["final_info"] = final_o, final_info
        return np.stack(obs), rewards, terminated, truncated, infos

    def action_masks(self):
        return np.stack([env.action_masks() for env in self.envs])

    def close(self):
        for env in getattr(self, "envs", []):
            env.close()
