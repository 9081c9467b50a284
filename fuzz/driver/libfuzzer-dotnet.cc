// libFuzzer driver for a SharpFuzz target (Fuzzer.LibFuzzer.Run) running in its own .NET process.
//
// The target attaches to a shared memory segment: the first 64 KiB are its branch trace, the input follows. Per
// input we write the input's length into the control pipe and read a status word back (0 passed, anything else a
// finding); the trace is copied into libFuzzer's extra counters, which libFuzzer reads as coverage. A target that
// dies mid-input (a stack overflow, a runtime crash) closes the status pipe, and that is reported as a crash too.
//
// Build: clang++ -fsanitize=fuzzer -O2 libfuzzer-dotnet.cc -o libfuzzer-dotnet
// Run:   libfuzzer-dotnet --target_path=PROGRAM [--target_arg=ARG]... [libFuzzer flags] [corpus dirs]

#include <cerrno>
#include <cstdint>
#include <cstdio>
#include <cstdlib>
#include <cstring>
#include <string>
#include <vector>

#include <signal.h>
#include <sys/prctl.h>
#include <sys/shm.h>
#include <sys/wait.h>
#include <unistd.h>

namespace {

constexpr size_t kMapSize = 1 << 16;    // SharpFuzz's trace map size; the input starts right after it
constexpr size_t kMaxInput = 1 << 20;   // keep -max_len at or below this

uint8_t *shared_memory = nullptr;
int control_fd = -1;
int status_fd = -1;
pid_t target_pid = -1;

bool ReadAll(int fd, void *buffer, size_t size) {
  auto *bytes = static_cast<uint8_t *>(buffer);
  while (size > 0) {
    ssize_t n = read(fd, bytes, size);
    if (n < 0 && errno == EINTR) continue;
    if (n <= 0) return false;
    bytes += n;
    size -= static_cast<size_t>(n);
  }
  return true;
}

bool WriteAll(int fd, const void *buffer, size_t size) {
  const auto *bytes = static_cast<const uint8_t *>(buffer);
  while (size > 0) {
    ssize_t n = write(fd, bytes, size);
    if (n < 0 && errno == EINTR) continue;
    if (n <= 0) return false;
    bytes += n;
    size -= static_cast<size_t>(n);
  }
  return true;
}

void ReportDeadTarget() {
  int status = 0;
  if (target_pid > 0 && waitpid(target_pid, &status, 0) == target_pid) {
    if (WIFSIGNALED(status)) {
      fprintf(stderr, "==libfuzzer-dotnet== the .NET target died of signal %d (a stack overflow or a runtime crash)\n", WTERMSIG(status));
    } else if (WIFEXITED(status)) {
      fprintf(stderr, "==libfuzzer-dotnet== the .NET target exited with code %d in the middle of an input\n", WEXITSTATUS(status));
    }
  } else {
    fprintf(stderr, "==libfuzzer-dotnet== lost the .NET target\n");
  }
}

}  // namespace

// Counted by libFuzzer as coverage, next to the driver's own (small) instrumentation.
__attribute__((used, section("__libfuzzer_extra_counters"))) uint8_t extra_counters[kMapSize];

extern "C" int LLVMFuzzerInitialize(int *argc, char ***argv) {
  std::string target_path;
  std::vector<std::string> target_args;
  const std::string path_flag = "--target_path=";
  const std::string arg_flag = "--target_arg=";
  for (int i = 1; i < *argc; i++) {
    std::string arg = (*argv)[i];
    if (arg.rfind(path_flag, 0) == 0) target_path = arg.substr(path_flag.size());
    if (arg.rfind(arg_flag, 0) == 0) target_args.push_back(arg.substr(arg_flag.size()));
  }
  if (target_path.empty()) {
    fprintf(stderr, "usage: %s --target_path=PROGRAM [--target_arg=ARG]... [libFuzzer flags] [corpus dirs]\n", (*argv)[0]);
    exit(1);
  }

  int shm_id = shmget(IPC_PRIVATE, kMapSize + kMaxInput, IPC_CREAT | 0600);
  if (shm_id < 0) {
    perror("shmget");
    exit(1);
  }
  shared_memory = static_cast<uint8_t *>(shmat(shm_id, nullptr, 0));
  if (shared_memory == reinterpret_cast<uint8_t *>(-1)) {
    perror("shmat");
    exit(1);
  }
  // Linux still lets the target attach to a segment marked for removal; marking it now means no segment outlives
  // a driver that libFuzzer ends with _exit.
  shmctl(shm_id, IPC_RMID, nullptr);

  int control[2];
  int status[2];
  if (pipe(control) != 0 || pipe(status) != 0) {
    perror("pipe");
    exit(1);
  }

  target_pid = fork();
  if (target_pid < 0) {
    perror("fork");
    exit(1);
  }
  if (target_pid == 0) {
    // The target must not outlive a driver that libFuzzer stopped for a hang.
    prctl(PR_SET_PDEATHSIG, SIGKILL);
    close(control[1]);
    close(status[0]);
    setenv("__LIBFUZZER_SHM_ID", std::to_string(shm_id).c_str(), 1);
    setenv("__LIBFUZZER_CONTROL_PIPE_ID", std::to_string(control[0]).c_str(), 1);
    setenv("__LIBFUZZER_STATUS_PIPE_ID", std::to_string(status[1]).c_str(), 1);
    std::vector<char *> exec_args;
    exec_args.push_back(const_cast<char *>(target_path.c_str()));
    for (auto &arg : target_args) exec_args.push_back(const_cast<char *>(arg.c_str()));
    exec_args.push_back(nullptr);
    execv(target_path.c_str(), exec_args.data());
    perror("execv");
    _exit(127);
  }

  close(control[0]);
  close(status[1]);
  control_fd = control[1];
  status_fd = status[0];
  signal(SIGPIPE, SIG_IGN);

  int32_t ready = 0;
  if (!ReadAll(status_fd, &ready, sizeof ready)) {
    ReportDeadTarget();
    exit(1);
  }
  return 0;
}

extern "C" int LLVMFuzzerTestOneInput(const uint8_t *data, size_t size) {
  if (size > kMaxInput) return 0;
  memset(shared_memory, 0, kMapSize);
  memcpy(shared_memory + kMapSize, data, size);

  int32_t length = static_cast<int32_t>(size);
  int32_t status = 0;
  if (!WriteAll(control_fd, &length, sizeof length) || !ReadAll(status_fd, &status, sizeof status)) {
    ReportDeadTarget();
    abort();
  }

  memcpy(extra_counters, shared_memory, kMapSize);
  if (status != 0) {
    fprintf(stderr, "==libfuzzer-dotnet== the target reported a finding (its exception is above)\n");
    abort();
  }
  return 0;
}
